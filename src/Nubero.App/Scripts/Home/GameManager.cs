/// <summary>
/// The home scene's central component. Static services host their tasks on it while the home scene is loaded;
/// it is only ever looked up, never created on demand, since a bare one would start the app.
/// </summary>
[SingleMonoLookupOnly]
public class GameManager : SingleMono<GameManager>
{
    /// <summary>Called as the last step of every text-field focus report of the keyboard adaptation.</summary>
    public void OnKeyForceEnter() { }

    /// <summary>Called when a text field ends its edit because the keyboard went away.</summary>
    public void OnKeyPopExit() { }
}
