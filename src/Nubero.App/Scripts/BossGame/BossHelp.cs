/// <summary>The boss game's help panel.</summary>
public class BossHelp : MiniGameFadePanel { }
