using System.Collections;

/// <summary>
/// Where static services run their frame-stepped tasks: on the home scene's <see cref="GameManager"/> when one
/// is loaded (the tasks end with that scene), otherwise on the shared "CoroutineRunner". Never creates a
/// <see cref="GameManager"/>.
/// </summary>
public static class StaticTaskHost
{
    public static MonoBehaviour Host => (MonoBehaviour?)SingleMono<GameManager>.Instance ?? CoroutineRunner.Instance;

    public static Coroutine? Run(IEnumerator routine) => Host.StartCoroutine(routine);
}
