/// <summary>The older loading script's event hub.</summary>
public class Events
{
    /// <summary>
    /// Created by the first getInstance call. A reset drops it together with its subscribers, so
    /// code that listens must subscribe again on the new instance.
    /// </summary>
    static Events? instance;

    static Events() => EngineRuntime.OnReset(() => instance = null);

    public event Action<float>? LoadSetProgress;
    public event Action? Playable;
    public event Action? CreateRamdomBubble;

    public static Events getInstance() => instance ??= new Events();

    public void InvokeLoadSetProgress(float progress) => LoadSetProgress?.Invoke(progress);

    public void InvokePlayable() => Playable?.Invoke();

    public void InvokeCreateRamdomBubble() => CreateRamdomBubble?.Invoke();
}
