namespace Nubero.App.Tests.Support;

/// <summary>The two windows every screen is checked in: the phone layout's own and a laptop's.</summary>
public static class WindowSizes
{
    public static readonly TheoryData<int, int> PhoneAndLaptop = new() { { 450, 975 }, { 1280, 800 } };
}
