/// <summary>Scrolls its first two children left in a loop while the run goes on; a panel's width is the first one's drawn width.</summary>
public class InfiniteBackground : MonoBehaviour
{
    public float speed = 2f;
    public Transform[] panels = [];
    public float panelWidth = 10f;

    protected override void Start()
    {
        if (transform.childCount < 2) return;
        panels = [transform.GetChild(0), transform.GetChild(1)];
        var drawn = panels[0].GetComponent<SpriteRenderer>();
        if (drawn != null && drawn.sprite != null) panelWidth = drawn.bounds.size.X;
    }

    protected override void Update()
    {
        var gm = FlappyBirdGameManager.Instance;
        if (gm == null || !gm.GameStart || gm.PlayerDead || panels.Length < 2) return;
        foreach (var p in panels) p.localPosition += new Vector3(-speed * Time.deltaTime, 0f, 0f);
        foreach (var p in panels)
        {
            if (p.localPosition.X <= -panelWidth)
            {
                float right = Mathf.Max(panels[0].localPosition.X, panels[1].localPosition.X);
                p.localPosition = new Vector3(right + panelWidth, p.localPosition.Y, p.localPosition.Z);
            }
        }
    }
}
