/*
 * Shows the current score as culture-independent digits, and goes back to 0 when the manager hides
 * the label.
 */
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>The in-run score label.</summary>
public class FlappyBirdGameUI : MonoBehaviour
{
    public TextGraphic? scoreText;

    public void UpdateScore(int score) { if (scoreText != null) scoreText.text = score.ToString(CultureInfo.InvariantCulture); }

    public void OnReset() { if (scoreText != null) scoreText.text = "0"; }
}
