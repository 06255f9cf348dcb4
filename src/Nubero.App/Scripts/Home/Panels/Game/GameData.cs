/// <summary>The settings record of one mini-game entry of the game chooser.</summary>
[Serializable]
public class GameData
{
    public int id;
    public string gameName = "";
    public Sprite? icon;
    public string assetUrl = "";
    public string gameDescName = "";
    public Sprite? bannerSprite;
    public string gameRules = "";
    /// <summary>The scene the game runs in; empty for a game not in this build.</summary>
    public string sceneName = "";
}
