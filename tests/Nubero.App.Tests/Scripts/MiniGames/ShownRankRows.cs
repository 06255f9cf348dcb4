using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.MiniGames;

/// <summary>A result screen's rank list as the player sees it: the shown rows of its list, top to bottom.</summary>
internal static class ShownRankRows
{
    public static RankItem[] Of(GameObject screen)
    {
        var list = screen.transform.FindDeep("RankContainer") ?? throw new InvalidOperationException(screen.name + " has no rank list.");
        return Enumerable.Range(0, list.childCount).Select(list.GetChild)
            .Where(t => t.gameObject.activeSelf).Select(t => t.GetComponent<RankItem>()!).ToArray();
    }

    /// <summary>The score each shown row reads, top to bottom.</summary>
    public static int[] Scores(GameObject screen) => Of(screen).Select(r => int.Parse(r.scoreText!.text)).ToArray();
}
