/*
 * Turns flight time into a fill from 0 to 1. AddFlight raises it and, at 1, calls TriggerSupply,
 * which notifies OnSupplyReady and starts a new round; ReduceProgress lowers it and returns
 * whether it is empty.
 */
using Nubero.Engine.UI;

namespace Assets.Scripts.BubbleBlowGame;

/// <summary>The supply bar: fills with flight time (a new target each time), drains while falling.</summary>
public class BubbleProgressBar : MonoBehaviour
{
    public Slider? slider;
    public float minRoundTime = 8f;
    public float maxRoundTime = 20f;
    public event Action? OnSupplyReady;
    internal float _roundTargetTime = 8f;
    float _progress;

    public float Progress => _progress;

    protected override void Start() => RandomizeRound();

    public void ResetBar()
    {
        _progress = 0f;
        RandomizeRound();
        UpdateFill();
    }

    public void RandomizeRound() => _roundTargetTime = Random.Range(minRoundTime, maxRoundTime);

    public void AddFlight(float seconds)
    {
        // With a target of 8, a call with 2 seconds adds 0.25. The clamp drops the excess, so no
        // flight time carries into the next round.
        _progress = Mathf.Clamp01(_progress + seconds / _roundTargetTime);
        UpdateFill();
        if (_progress >= 1f) TriggerSupply();
    }

    public bool ReduceProgress(float amount)
    {
        if (amount > 0f)
        {
            _progress = Mathf.Clamp01(_progress - amount);
            UpdateFill();
        }
        return _progress <= 0f;
    }

    public void TriggerSupply()
    {
        // Subscribers run before the reset, so Progress still has its old value for them.
        OnSupplyReady?.Invoke();
        _progress = 0f;
        RandomizeRound();
        UpdateFill();
    }

    public void UpdateFill()
    {
        if (slider != null) slider.value = _progress;
    }
}
