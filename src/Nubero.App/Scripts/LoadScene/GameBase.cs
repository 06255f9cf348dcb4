/// <summary>
/// The persistent host of the mini-game score clients' requests: found or created on first use and kept across
/// scene switches, so a score submit completes after its game scene has unloaded.
/// </summary>
public class GameBase : SingleMono<GameBase>
{
    protected override void Awake()
    {
        base.Awake();
        // Kept from creation on, not only from Start: a submit started in the same frame must survive too.
        if (ReferenceEquals(instance, this)) DontDestroyOnLoad(gameObject);
    }
}
