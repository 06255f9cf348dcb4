/*
 * Measures the screen's corners in world units and sets them, below the safe area's top inset, as
 * the points of an EdgeCollider2D.
 */
using Nubero.Engine.UI;

/// <summary>A closed edge around the upper half of the screen, so drifting bubbles stay in view.</summary>
public class HandleWall : MonoBehaviour
{
    public Camera? mainCamera;
    public GameObject? sprite;
    public GlobalStore globalStore = GlobalStore.getInstance();
    public Vector2 size;
    public Vector2[] bounds = new Vector2[4];

    protected override void Start()
    {
        var cam = mainCamera!;
        var tl = cam.ScreenToWorldPoint(new Vector3(0f, Screen.height, 0f));
        var tr = cam.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, 0f));
        var bl = cam.ScreenToWorldPoint(new Vector3(0f, 0f, 0f));
        float inset = globalStore.safeInsetArea.top;
        // The inset moves only the top edge: with 1624 units of screen height and an inset of 40,
        // the height is 772 and the lower edge stays 812 below the screen's top.
        size = new Vector2(MathF.Abs(tr.X - tl.X), MathF.Abs((bl.Y - tl.Y) * 0.5f) - inset);
        sprite!.transform.position = Vector3.Zero;
        bounds = new[]
        {
            new Vector2(tl.X, tl.Y - inset),
            new Vector2(tr.X, tr.Y - inset),
            new Vector2(tr.X, tr.Y - size.Y - inset),
            new Vector2(tl.X, tl.Y - size.Y - inset),
        };
        // The first corner is repeated to close the outline, as an edge collider does not join its
        // ends.
        sprite.GetComponent<EdgeCollider2D>()!.points = new[] { bounds[0], bounds[1], bounds[2], bounds[3], bounds[0] };
    }
}
