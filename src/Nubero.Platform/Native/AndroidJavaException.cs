namespace Nubero.Platform.Native;

/// <summary>
/// An error of the native bridge, as the phone's Java side would raise it: a class the desktop does not offer
/// ("java.lang.ClassNotFoundException: name"), a member it lacks ("java.lang.NoSuchMethodError: name") or a failure
/// inside a desktop implementation.
/// </summary>
public sealed class AndroidJavaException : Exception
{
    public AndroidJavaException(string message) : base(message) { }
    public AndroidJavaException(string message, Exception inner) : base(message, inner) { }

    public static AndroidJavaException ClassNotFound(string className) =>
        new("java.lang.ClassNotFoundException: " + className + " (不适用于桌面版)");

    public static AndroidJavaException NoSuchMember(string owner, string member) =>
        new("java.lang.NoSuchMethodError: " + member + " in " + owner);
}
