/*
 * Holds one cell of the tile grid: its scene object and components are made once and kept, while
 * the tile it shows changes. The grid writes tilePos and zoomLevel, then either loads the picture
 * directly or asks the renderer for it, and the result arrives through SetTexture. UpdatePosition
 * moves the unit when it is placed or carried to the other side of the grid.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The grid's reusable unit: one scene object with a tile image and its own fade.</summary>
public partial class TileMatrixZoom
{
    public sealed class TileUnit
    {
        public readonly GameObject gameObject;
        public readonly RectTransform rect;
        public readonly RawImage image;
        public readonly CanvasGroup group;
        public Image? debugBorder;
        public Vector2Int tilePos;
        public int zoomLevel;
        /// <summary>
        /// Key of the tile last requested through the renderer; empty until then. A late answer for
        /// another key is ignored by the grid.
        /// </summary>
        public string tileKey = "";

        public TileUnit(Transform parent, int column, int row, float size)
        {
            // The grid's CleanUp and TileMatrixCleaner find units by this "TileUnit_" prefix, so
            // it must change in all three places.
            rect = UIStyle.Rect($"TileUnit_{column}_{row}", parent, new Vector2(size, size));
            rect.pivot = new Vector2(0.5f, 0.5f);
            gameObject = rect.gameObject;
            image = gameObject.AddComponent<RawImage>();
            image.color = Color.white;
            group = gameObject.AddComponent<CanvasGroup>();
            group.alpha = 1f;
            // Only a grid index for now; a fill replaces it with real map tile coordinates.
            tilePos = new Vector2Int(column, row);
        }

        public Vector2 position => rect.anchoredPosition;

        public void SetTexture(Texture2D? texture)
        {
            if (image != null) image.texture = texture;
        }

        public void UpdatePosition(Vector2 anchored) => rect.anchoredPosition = anchored;

        public void SetDebugBorder(bool show, Color color)
        {
            if (!show)
            {
                if (debugBorder != null) debugBorder.gameObject.SetActive(false);
                return;
            }
            if (debugBorder == null)
            {
                var rt = UIStyle.Stretched("Border", rect);
                debugBorder = rt.gameObject.AddComponent<Image>();
                debugBorder.raycastTarget = false;
            }
            // The caller's alpha is ignored: the border is half transparent whatever colour comes
            // in.
            debugBorder.color = new Color(color.r, color.g, color.b, 0.5f);
            debugBorder.gameObject.SetActive(true);
        }
    }
}
