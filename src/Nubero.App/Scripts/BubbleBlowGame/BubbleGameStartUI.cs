using Assets.Scripts.BubbleBlowGame;

/// <summary>The other bubble start screen: its fade runs on the game clock, and it has no exit.</summary>
public class BubbleGameStartUI : BubbleStartScreen
{
    protected override bool FadeUnscaled => false;
}
