/// <summary>The shake screen's in-run panel: the timer and the count, shown while a run is under way. It has no behaviour of its own.</summary>
public class SodasGameUI : MonoBehaviour { }
