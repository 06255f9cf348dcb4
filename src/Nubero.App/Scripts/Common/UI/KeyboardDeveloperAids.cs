/// <summary>
/// The developer switch of the keyboard adaptation's aids: on-screen readouts, debug hotkeys and buttons stay
/// off in released runs unless this is turned on (the environment variable "NUBERO_KEYBOARD_AIDS" = "1", or code).
/// </summary>
public static class KeyboardDeveloperAids
{
    public static bool Enabled { get; set; } = Environment.GetEnvironmentVariable("NUBERO_KEYBOARD_AIDS") == "1";
}
