namespace Nubero.App.Tests.Support;

/// <summary>The windows screens are checked in: the phone layout's own, a laptop's, and a desktop monitor's.</summary>
public static class WindowSizes
{
    public static readonly TheoryData<int, int> PhoneAndLaptop = new() { { 450, 975 }, { 1280, 800 } };
    public static readonly TheoryData<int, int> PhoneLaptopAndDesktop = new() { { 450, 975 }, { 1280, 800 }, { 1920, 1080 } };
}
