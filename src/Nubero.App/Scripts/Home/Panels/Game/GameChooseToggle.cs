using Nubero.Engine.UI;

/// <summary>
/// The mini-game chooser: a home panel with the game tiles, filtered by name, that ignores the outside tap
/// that opened it. Choosing a game loads its scene through the loading scene; a game not in this build is
/// told with a tip.
/// </summary>
public class GameChooseToggle : UIPanel
{
    public const string NotAvailableTip = "该游戏即将开放，敬请期待";

    public float outsideGuardSeconds = 0.2f;
    public float lastShowTime = float.NegativeInfinity;

    /// <summary>The name search filter of the chooser.</summary>
    public string searchFilter = "";

    public List<GameData> games = new();
    /// <summary>The tile objects, one per game in <see cref="games"/> order.</summary>
    public List<GameObject> tiles = new();

    public override void Show()
    {
        lastShowTime = Time.unscaledTime;
        base.Show();
    }

    public bool CanAcceptOutsideHide() => Time.unscaledTime - lastShowTime > outsideGuardSeconds;

    public override bool HandleOutsideClick() => CanAcceptOutsideHide() && base.HandleOutsideClick();

    public void HideGameChoose()
    {
        ApplyFilter("");
        Hide();
    }

    /// <summary>Shows only the games whose name contains the filter.</summary>
    public void ApplyFilter(string? filter)
    {
        searchFilter = filter?.Trim() ?? "";
        for (int i = 0; i < tiles.Count && i < games.Count; i++)
        {
            if (tiles[i] == null) continue;
            tiles[i].SetActive(searchFilter.Length == 0 || games[i].gameName.Contains(searchFilter, StringComparison.OrdinalIgnoreCase));
        }
    }

    /// <summary>Starts the game, or tips when its scene is not in this build.</summary>
    public void SelectGame(GameData? game)
    {
        if (game == null) return;
        if (string.IsNullOrWhiteSpace(game.sceneName) || !SceneManager.HasScene(game.sceneName))
        {
            Debug.Log("[GameChooseToggle] 游戏暂不可用: " + game.gameName);
            TipsManager.Show(NotAvailableTip);
            return;
        }
        var gm = GameManager.Instance;
        if (gm != null) gm.currentGameState = GameManager.GameState.Game;
        HideGameChoose();
        LoadManager.Instance.LoadSceneAsync(game.sceneName, GlobalStore.getInstance().loginType);
    }
}
