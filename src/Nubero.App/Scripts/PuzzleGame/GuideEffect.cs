using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The puzzle's opening hint in world space: Tuvel shows, a red frame fades in round the stage, Tuvel flashes
/// for <see cref="totalDuration"/>, then both fade out and the manager is asked for its next piece. It plays
/// when its object starts; the scene shows it on the start screen.
/// </summary>
public class GuideEffect : MonoBehaviour
{
    public SpriteRenderer? character;
    public SpriteRenderer? redFrame;
    public float flashDuration = 0.5f;
    public float totalDuration = 5f;
    public PuzzleGameManager? puzzleGameManager;

    protected override void Start() => StartGuideEffect();

    public void StartGuideEffect() => StartCoroutine(Play());

    public void OnReset()
    {
        if (redFrame != null) redFrame.gameObject.SetActive(false);
        if (character != null)
        {
            character.gameObject.SetActive(true);
            SetAlpha(character, 1f);
        }
        StartGuideEffect();
        if (puzzleGameManager != null) puzzleGameManager.isGuided = false;
    }

    IEnumerator Play()
    {
        if (character != null) character.gameObject.SetActive(true);
        yield return new WaitForSeconds(0.5f);
        if (redFrame != null)
        {
            redFrame.gameObject.SetActive(true);
            Fade(redFrame, 1f, 0.3f);
        }
        yield return new WaitForSeconds(0.5f);
        float elapsed = 0f;
        while (elapsed < totalDuration)
        {
            if (character != null) Fade(character, 0f, flashDuration).SetLoops(2, LoopType.Yoyo);
            yield return new WaitForSeconds(2f * flashDuration);
            elapsed += 2f * flashDuration;
        }
        if (character != null)
        {
            yield return Fade(character, 0f, flashDuration).WaitForCompletion();
            character.gameObject.SetActive(false);
        }
        if (redFrame != null)
        {
            yield return Fade(redFrame, 0f, flashDuration).WaitForCompletion();
            redFrame.gameObject.SetActive(false);
        }
        if (puzzleGameManager != null)
        {
            puzzleGameManager.ShowNextPiece();
            puzzleGameManager.isGuided = true;
        }
    }

    Tweener<float> Fade(SpriteRenderer r, float alpha, float seconds) =>
        Tween.ToAlpha(() => r.color, c => r.color = c, alpha, seconds, this);

    static void SetAlpha(SpriteRenderer r, float alpha)
    {
        var c = r.color;
        r.color = new Color(c.r, c.g, c.b, alpha);
    }
}
