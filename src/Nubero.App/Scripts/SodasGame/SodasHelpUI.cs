/// <summary>The shake challenge's help panel.</summary>
public class SodasHelpUI : MiniGameFadePanel { }
