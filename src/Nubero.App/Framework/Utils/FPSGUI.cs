using System.Globalization;

/// <summary>Frame-rate counter: frames per second over the last full second, as the label text "FPS : 59.98".</summary>
public class FPSGUI : MonoBehaviour
{
    public const int fontsize = 20;

    public float currentTime;
    public float lateTime;
    public float framesNum;
    public float fpsTime;
    public Color fontcolor = new(1f, 1f, 1f, 1f);

    public string Label => "FPS : " + fpsTime.ToString("F2", CultureInfo.InvariantCulture);

    protected override void Update()
    {
        currentTime += Time.deltaTime;
        framesNum++;
        float elapsed = currentTime - lateTime;
        if (elapsed < 1f) return;
        fpsTime = framesNum / elapsed;
        lateTime = currentTime;
        framesNum = 0;
    }
}
