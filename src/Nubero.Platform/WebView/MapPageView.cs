using System.Globalization;

namespace Nubero.Platform.WebView;

/// <summary>Where the web view lies on the screen and which screen rectangles belong to the engine.</summary>
public sealed class MapPageView
{
    public int marginLeft, marginTop, marginRight, marginBottom;
    public bool visible;
    public List<(int left, int top, int right, int bottom)> blocking { get; private set; } = new();

    public float left => marginLeft;
    public float top => marginTop;
    public float width => Math.Max(1, Nubero.Engine.UI.Screen.width - marginLeft - marginRight);
    public float height => Math.Max(1, Nubero.Engine.UI.Screen.height - marginTop - marginBottom);
    /// <summary>
    /// View pixels per unit of the app's 750 x 1624 reference canvas: the smaller fit, as the engine's canvas takes,
    /// so that in a wide window the buttons' column still fits the height.
    /// </summary>
    public float scale => Math.Min(width / 750f, height / 1624f);

    /// <summary>Reads "l,t,r,b;l,t,r,b" (screen pixels, top-left origin); malformed entries are skipped.</summary>
    public void SetBlocking(string? text)
    {
        var list = new List<(int, int, int, int)>();
        foreach (var part in (text ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var n = part.Split(',');
            if (n.Length != 4) continue;
            var v = new int[4];
            bool ok = true;
            for (int i = 0; i < 4 && ok; i++) ok = int.TryParse(n[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out v[i]);
            if (ok && v[0] < v[2] && v[1] < v[3]) list.Add((v[0], v[1], v[2], v[3]));
        }
        blocking = list;
    }

    /// <summary>Whether a screen point (top-left origin) goes to the engine rather than the page.</summary>
    public bool IsBlocked(float x, float y) => blocking.Any(r => x >= r.left && x < r.right && y >= r.top && y < r.bottom);

    public bool Contains(float x, float y) => x >= left && x < left + width && y >= top && y < top + height;
}
