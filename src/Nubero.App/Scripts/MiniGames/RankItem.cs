using System.Globalization;
using Nubero.Engine.UI;

/// <summary>One row of a result screen's rank list: place, name, score and the crown of first place.</summary>
public class RankItem : MonoBehaviour
{
    public int ranking;
    public TextGraphic? playerNameText;
    public TextGraphic? scoreText;
    public Image? huangguanImg;

    public void SetData(string playerName, int score)
    {
        if (playerNameText != null) playerNameText.text = playerName;
        if (scoreText != null) scoreText.text = score.ToString(CultureInfo.InvariantCulture);
    }

    public void SetData(string playerName, float score)
    {
        if (playerNameText != null) playerNameText.text = playerName;
        if (scoreText != null) scoreText.text = FormatScore(score);
    }

    /// <summary>Whole scores without decimals, others with one.</summary>
    public static string FormatScore(float score) =>
        Mathf.Approximately(score % 1f, 0f) ? score.ToString("0", CultureInfo.InvariantCulture) : score.ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>Stores the place; place 1 shows the crown (never hidden here).</summary>
    public void SetRanking(int place)
    {
        ranking = place;
        if (place == 1 && huangguanImg != null) huangguanImg.gameObject.SetActive(true);
    }
}
