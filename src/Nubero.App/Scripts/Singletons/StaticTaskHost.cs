using System.Collections;

/// <summary>
/// Where static services run their frame-stepped tasks: on the scene's <see cref="GameManager"/>, found or made on
/// first use (the tasks end with its scene).
/// </summary>
public static class StaticTaskHost
{
    public static MonoBehaviour Host => SingleMono<GameManager>.Instance!;

    public static Coroutine? Run(IEnumerator routine) => Host.StartCoroutine(routine);
}
