using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>Builds the mini-game chooser: a card with a tile for each of the seven games.</summary>
public static class GameChooseTemplate
{
    /// <summary>The seven mini-games; their scenes come with the games.</summary>
    public static List<GameData> DefaultGames() => new()
    {
        new GameData { id = 1, gameName = "飞飞小鸟", gameDescName = "点一下，飞高一点", sceneName = "FlappyBird" },
        new GameData { id = 2, gameName = "偷偷打盹", gameDescName = "别被老板发现", sceneName = "BossGame" },
        new GameData { id = 3, gameName = "泡泡消消", gameDescName = "戳破飘来的泡泡", sceneName = "BubblePopGame" },
        new GameData { id = 4, gameName = "吹泡泡", gameDescName = "吹出最大的泡泡", sceneName = "BubbleGame" },
        new GameData { id = 5, gameName = "梳毛时光", gameDescName = "帮 Tuvel 梳梳毛", sceneName = "CombGame" },
        new GameData { id = 6, gameName = "拼图", gameDescName = "拼出美好回忆", sceneName = "PuzzleGame" },
        new GameData { id = 7, gameName = "摇汽水", gameDescName = "限时摇得越多越好", sceneName = "SodasGame" },
    };

    public static GameChooseToggle Build(Transform parent)
    {
        var root = UIStyle.Panel("GameChoosePanel", parent, new Vector2(670f, 920f), UIStyle.Cream, 48f);
        var rt = root.rectTransform;
        rt.gameObject.SetActive(false);
        rt.anchoredPosition = new Vector2(0f, 40f);
        var title = UIStyle.Label("Title", rt, "游戏中心", 40f, UIStyle.Ink, new Vector2(400f, 60f), TextAlignmentOptions.Left, true);
        HomeWidgets.At(title.rectTransform, 0f, 1f, new Vector2(40f, -40f));
        var hint = UIStyle.Label("Hint", rt, "和角色一起玩，赢取幸福币", 24f, UIStyle.Secondary, new Vector2(400f, 34f), TextAlignmentOptions.Left);
        HomeWidgets.At(hint.rectTransform, 0f, 1f, new Vector2(40f, -102f));
        var close = HomeWidgets.IconButton("CloseButton", rt, "close", "", 72f);
        HomeWidgets.At((RectTransform)close.transform, 1f, 1f, new Vector2(-32f, -34f));

        var panel = rt.gameObject.AddComponent<GameChooseToggle>();
        panel.panelName = "GameChoosePanel";
        panel.panelRoot = rt.gameObject;
        panel.animationType = PanelAnimationType.ScaleAndFade;
        panel.tweenDuration = 0.25f;
        panel.hideBottomUIOnShow = true;
        panel.games = DefaultGames();
        for (int i = 0; i < panel.games.Count; i++)
        {
            var game = panel.games[i];
            var tile = UIStyle.Panel("Game_" + game.id, rt, new Vector2(180f, 236f), Color.white, 32f, shadow: false);
            HomeWidgets.At(tile.rectTransform, 0f, 1f, new Vector2(40f + (i % 3) * 200f, -170f - (i / 3) * 250f));
            game.icon = HomeArt.GameTile(i);
            HomeWidgets.Picture("Icon", tile.rectTransform, game.icon, new Vector2(136f, 136f), new Vector2(0f, 34f));
            var name = UIStyle.Label("Name", tile.rectTransform, game.gameName, 26f, UIStyle.Ink, new Vector2(170f, 36f), bold: true);
            name.rectTransform.anchoredPosition = new Vector2(0f, -58f);
            var desc = UIStyle.Label("Desc", tile.rectTransform, game.gameDescName, 20f, UIStyle.Secondary, new Vector2(170f, 28f));
            desc.rectTransform.anchoredPosition = new Vector2(0f, -92f);
            var button = tile.gameObject.AddComponent<Button>();
            button.targetGraphic = tile;
            button.onClick.AddListener(() => panel.SelectGame(game));
            panel.tiles.Add(tile.gameObject);
        }
        close.onClick.AddListener(() => { if (UIPanelManager.Instance.IsPanelOpen("GameChoose")) UIPanelManager.Instance.HidePanel("GameChoose"); else panel.HideGameChoose(); });
        return panel;
    }
}
