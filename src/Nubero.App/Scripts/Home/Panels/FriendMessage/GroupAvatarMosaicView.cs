/*
 * Draws a group's picture as a mosaic of member avatars laid over an existing Image. Callers use
 * the static Show, which keeps one view component on the target and calls Render. Render builds a
 * key from its inputs and rebuilds the child objects when that key differs from the last one or
 * the mosaic is missing or hidden. Hide switches the mosaic off and forgets the key, so the next
 * Show builds afresh. The circle sprite and the rounded-corner material are static and shared
 * between views until an engine reset clears them.
 */
using System.Globalization;
using System.Text;
using Chat;
using Nubero.Engine.UI;

/// <summary>
/// The round avatar of a group without its own picture: up to four member avatars as tiles under the target
/// image, clipped to a circle by a round mask picture, with white gaps between them. An unchanged render (same
/// members, default picture and size) leaves the mosaic untouched and downloads nothing again.
/// </summary>
public sealed class GroupAvatarMosaicView : MonoBehaviour
{
    /// <summary>
    /// Members past the fourth non-null one are neither drawn nor part of the render key, so a
    /// change among them rebuilds nothing. Raising this alone would put a fifth tile on top of the
    /// fourth, because the last arm of TileAnchors takes all higher indexes.
    /// </summary>
    public const int MaxVisibleMembers = 4;
    public const float DividerSize = 2f;
    /// <summary>
    /// Tied to the numbers in MaskAlpha: 31.5 there is the centre of 64 pixels, (64 - 1) / 2.
    /// Change them together.
    /// </summary>
    public const int MaskSize = 64;

    /// <summary>
    /// Viewport is the clipped cell of the mosaic; Image lies inside it and may be larger, with the
    /// overflow cut off.
    /// </summary>
    public sealed record AvatarTile(RectTransform Viewport, Image Image);

    static Sprite? circleMaskSprite;
    static Material? roundedCornersMaterial;
    /// <summary>
    /// Tells "not looked up yet" from "looked up and found nothing", which a null material alone
    /// cannot.
    /// </summary>
    static bool roundedCornersMaterialLoaded;
    readonly List<AvatarTile> tiles = new(MaxVisibleMembers);
    Image? targetImage;
    RectTransform? mosaicRoot;
    /// <summary>
    /// Describes the mosaic now built. Empty means nothing can be reused; BuildRenderKey never
    /// returns an empty string, so the two cannot match by accident.
    /// </summary>
    string renderKey = "";

    /// <summary>
    /// The flag has to be cleared along with the material: left true, it would make
    /// GetRoundedCornersMaterial return null for good after a reset.
    /// </summary>
    static GroupAvatarMosaicView() => EngineRuntime.OnReset(() => (circleMaskSprite, roundedCornersMaterial, roundedCornersMaterialLoaded) = (null, null, false));

    /// <summary>
    /// The shared rounded-corner material of the mosaics, looked up once from "Item/UI_RoundedCorners"; when it
    /// cannot be loaded it stays null and is not looked up again.
    /// </summary>
    public static Material? GetRoundedCornersMaterial()
    {
        if (roundedCornersMaterialLoaded) return roundedCornersMaterial;
        roundedCornersMaterialLoaded = true;
        return roundedCornersMaterial = MaterialFactory.LoadRoundedMaterial();
    }

    public static void Show(Image? target, IReadOnlyList<GroupMemberInfo?>? members, Sprite? defaultSprite, float size, Func<GroupMemberInfo, Sprite?>? localAvatarResolver)
    {
        if (target == null) return;
        // Reusing the component keeps its renderKey between calls; a fresh one starts with an
        // empty key and would rebuild.
        var view = target.GetComponent<GroupAvatarMosaicView>() ?? target.gameObject.AddComponent<GroupAvatarMosaicView>();
        view.Render(target, members, defaultSprite, size, localAvatarResolver);
    }

    public static void Hide(Image? target)
    {
        if (target == null) return;
        if (target.GetComponent<GroupAvatarMosaicView>() is { mosaicRoot: not null } view)
        {
            view.mosaicRoot.gameObject.SetActive(false);
            // Without a key the next Render destroys this inactive root and builds a new one
            // instead of reviving it.
            view.renderKey = "";
        }
        target.enabled = true;
    }

    public void Render(Image target, IReadOnlyList<GroupMemberInfo?>? members, Sprite? defaultSprite, float size, Func<GroupMemberInfo, Sprite?>? resolver)
    {
        targetImage = target;
        // Nulls are dropped before Take, so they use up no place: null, A, B, C, D, E shows A to
        // D.
        var visible = (members ?? []).Where(m => m != null).Take(MaxVisibleMembers).Select(m => m!).ToList();
        if (visible.Count == 0)
        {
            Hide(target);
            return;
        }
        // Raised before the key is built, so sizes 0 and 1 give the same key and the root never
        // gets an empty area from a zero or negative size.
        size = Math.Max(size, 1f);
        string key = BuildRenderKey(visible, defaultSprite, size);
        if (key == renderKey && mosaicRoot != null && mosaicRoot.gameObject.activeSelf)
        {
            target.enabled = true;
            // Children added to the target since the last render would otherwise be drawn over the
            // mosaic.
            mosaicRoot.SetAsLastSibling();
            return;
        }
        // The old tiles are children of this root and go with it, so the list is emptied too and
        // refilled from the new root.
        if (mosaicRoot != null) EngineObject.Destroy(mosaicRoot.gameObject);
        tiles.Clear();
        renderKey = key;
        mosaicRoot = BuildRoot(target.gameObject, size);
        while (tiles.Count < visible.Count) tiles.Add(BuildTile(mosaicRoot, tiles.Count + 1));
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            bool shown = i < visible.Count;
            tile.Viewport.gameObject.SetActive(shown);
            if (!shown) continue;
            var member = visible[i];
            // The resolver's picture wins over the default. It is shown at once and also handed to
            // the loader below.
            var picture = resolver?.Invoke(member) ?? defaultSprite;
            tile.Image.sprite = picture;
            tile.Image.color = Color.white;
            // Must come before CoverFit, which measures the viewport that these anchors define.
            LayoutTile(tile.Viewport, visible.Count, i);
            CoverFit(tile);
            string url = ResolveAvatarUrl(member.AvatarUrl);
            // Fitted again on completion, because the downloaded picture can have other
            // proportions than the one it replaces.
            if (url.Length > 0) AvatarLoader.LoadToImage(tile.Image, url, picture, false, _ => CoverFit(tile));
        }
        target.enabled = true;
        mosaicRoot.gameObject.SetActive(true);
        mosaicRoot.SetAsLastSibling();
    }

    /// <summary>A new element under <paramref name="parent"/> on the parent's drawing layer.</summary>
    static RectTransform Child(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = parent.gameObject.layer };
        var rt = go.GetComponent<RectTransform>()!;
        rt.SetParent(parent, false);
        return rt;
    }

    static RectTransform BuildRoot(GameObject target, float size)
    {
        var root = Child("GroupAvatarMosaic", target.transform);
        root.anchorMin = root.anchorMax = root.pivot = new Vector2(0.5f, 0.5f);
        root.anchoredPosition = Vector2.Zero;
        root.sizeDelta = new Vector2(size, size);
        var mask = root.gameObject.AddComponent<Image>();
        mask.sprite = GetCircleMaskSprite();
        mask.color = Color.white;
        ImageExtension.SetMaterial(mask, GetRoundedCornersMaterial());
        // How the rounded-corner material draws this round stencil here: the root clips to a full circle.
        mask.cornerRadius = size / 2f;
        // The mosaic's images take no taps, so they do not block the target beneath them, which
        // may be a button.
        mask.raycastTarget = false;
        root.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        // Added before the tiles and therefore drawn behind them; it is what shows white through
        // the gaps.
        var background = Child("Background", root);
        background.anchorMin = Vector2.Zero;
        background.anchorMax = Vector2.One;
        background.offsetMin = background.offsetMax = Vector2.Zero;
        var white = background.gameObject.AddComponent<Image>();
        white.color = Color.white;
        white.raycastTarget = false;
        return root;
    }

    static AvatarTile BuildTile(RectTransform root, int number)
    {
        var viewport = Child("Member" + number.ToString(CultureInfo.InvariantCulture), root);
        // Cuts off the part of a cover-fitted picture that sticks out into the neighbouring tiles.
        viewport.gameObject.AddComponent<RectMask2D>();
        var imageRt = Child("Image", viewport);
        imageRt.anchorMin = imageRt.anchorMax = imageRt.pivot = new Vector2(0.5f, 0.5f);
        imageRt.anchoredPosition = Vector2.Zero;
        var image = imageRt.gameObject.AddComponent<Image>();
        image.preserveAspect = false;
        image.raycastTarget = false;
        return new AvatarTile(viewport, image);
    }

    /// <summary>The tile's anchors for a mosaic of <paramref name="count"/> members (x from the left, y from the bottom).</summary>
    public static (Vector2 min, Vector2 max) TileAnchors(int count, int index) => (count, index) switch
    {
        (1, _) => (new(0f, 0f), new(1f, 1f)),
        (2, 0) => (new(0f, 0f), new(0.5f, 1f)),
        (2, _) => (new(0.5f, 0f), new(1f, 1f)),
        (3, 0) => (new(0f, 0f), new(0.5f, 1f)),
        (3, 1) => (new(0.5f, 0.5f), new(1f, 1f)),
        (3, _) => (new(0.5f, 0f), new(1f, 0.5f)),
        (_, 0) => (new(0f, 0.5f), new(0.5f, 1f)),
        (_, 1) => (new(0.5f, 0.5f), new(1f, 1f)),
        (_, 2) => (new(0f, 0f), new(0.5f, 0.5f)),
        _ => (new(0.5f, 0f), new(1f, 0.5f)),
    };

    static void LayoutTile(RectTransform viewport, int count, int index)
    {
        var (min, max) = TileAnchors(count, index);
        viewport.anchorMin = min;
        viewport.anchorMax = max;
        // Only edges inside the mosaic are pulled in, each by half the divider. With two members
        // the left tile ends 1 before the middle and the right one starts 1 after it, a gap of 2;
        // outer edges stay flush.
        float half = DividerSize / 2f;
        viewport.offsetMin = new Vector2(min.X > 0f ? half : 0f, min.Y > 0f ? half : 0f);
        viewport.offsetMax = new Vector2(max.X < 1f ? -half : 0f, max.Y < 1f ? -half : 0f);
    }

    /// <summary>The picture's size that covers a w × h tile: near-square pictures take the tile's diagonal.</summary>
    public static Vector2 CoverSize(float w, float h, float pw, float ph)
    {
        // Zero means "cannot be fitted" to CoverFit, and the check also keeps the divisions below
        // from a zero divisor.
        if (w <= 0f || h <= 0f || pw <= 0f || ph <= 0f) return Vector2.Zero;
        float a = pw / ph;
        if (a is >= 0.9f and <= 1.1f)
        {
            float side = MathF.Sqrt(w * w + h * h);
            return new Vector2(side, side);
        }
        // The wider shape fills the height, the other the width. A 200 × 100 picture in a 50 × 100
        // tile has ratio 2 against 0.5 and becomes 200 × 100; a 100 × 200 picture in a 100 × 100
        // tile stays 100 × 200.
        return a > w / h ? new Vector2(h * a, h) : new Vector2(w, w / a);
    }

    static void CoverFit(AvatarTile? tile)
    {
        if (tile?.Image?.sprite == null) return;
        // The anchors may have been set a moment ago, so layout is forced before the rect is read.
        LayoutRebuilder.ForceRebuildLayoutImmediate(tile.Viewport);
        var r = tile.Viewport.rect;
        var size = CoverSize(r.width, r.height, tile.Image.sprite.rect.width, tile.Image.sprite.rect.height);
        if (size == Vector2.Zero) return;
        tile.Image.rectTransform.anchoredPosition = Vector2.Zero;
        tile.Image.rectTransform.sizeDelta = size;
    }

    /// <summary>
    /// Default id 57, size 120 and one member with ids 3, 7, 0 and avatar a.png give
    /// "57@120|3:7:0:a.png". Order counts: the same members rearranged give another key.
    /// </summary>
    public static string BuildRenderKey(IReadOnlyList<GroupMemberInfo> visible, Sprite? defaultSprite, float size)
    {
        var sb = new StringBuilder();
        sb.Append((defaultSprite?.GetInstanceID() ?? 0).ToString(CultureInfo.InvariantCulture)).Append('@').Append(size.ToString(CultureInfo.InvariantCulture));
        foreach (var m in visible)
            sb.Append('|').Append(m.MemberId.ToString(CultureInfo.InvariantCulture)).Append(':').Append(m.UserId.ToString(CultureInfo.InvariantCulture))
              .Append(':').Append(m.CharacterId.ToString(CultureInfo.InvariantCulture)).Append(':').Append(m.AvatarUrl ?? "");
        return sb.ToString();
    }

    /// <summary>
    /// The address to fetch: absolute http(s) and data: values unchanged; a relative path (a leading "/" included)
    /// joined to the chat base URL, else the base URL; any other absolute scheme is not fetched.
    /// </summary>
    public static string ResolveAvatarUrl(string? raw)
    {
        if (string.IsNullOrWhiteSpace(raw)) return "";
        string value = raw.Trim();
        if (value.StartsWith("data:", StringComparison.OrdinalIgnoreCase)) return value;
        // The slash test comes first because on Unix-like systems "/a.png" parses as an absolute
        // file path and would be refused as a foreign scheme.
        if (!value.StartsWith('/') && Uri.TryCreate(value, UriKind.Absolute, out var uri))
            return uri.Scheme is "http" or "https" ? value : "";
        string baseUrl = !string.IsNullOrWhiteSpace(HttpConfig.ChatBaseUrl) ? HttpConfig.ChatBaseUrl : HttpConfig.BaseUrl ?? "";
        // Trimming both sides leaves exactly one slash at the joint. With no base URL configured
        // the value is returned as it is.
        return string.IsNullOrWhiteSpace(baseUrl) ? value : baseUrl.TrimEnd('/') + "/" + value.TrimStart('/');
    }

    /// <summary>The alpha of mask pixel (x, y): a disc of radius 32.25 around the centre, one pixel of soft edge.</summary>
    public static byte MaskAlpha(int x, int y)
    {
        double dx = x - 31.5, dy = y - 31.5;
        double d = Math.Sqrt(dx * dx + dy * dy);
        // Opaque up to distance 31.25, clear from 32.25. Pixel (0, 31) lies about 31.504 from the
        // centre, leaving 0.746, so its alpha is 190.
        return (byte)Math.Round(Math.Clamp(32.25 - d, 0.0, 1.0) * 255.0, MidpointRounding.ToEven);
    }

    public static Sprite GetCircleMaskSprite()
    {
        if (circleMaskSprite != null) return circleMaskSprite;
        var pixels = new Color32[MaskSize * MaskSize];
        for (int y = 0; y < MaskSize; y++)
            for (int x = 0; x < MaskSize; x++)
                pixels[y * MaskSize + x] = new Color32(255, 255, 255, MaskAlpha(x, y));
        var texture = new Texture2D(MaskSize, MaskSize) { wrapMode = TextureWrapMode.Clamp };
        texture.SetPixels32(pixels);
        texture.Apply(false, true);
        circleMaskSprite = Sprite.Create(texture, new Rect(0, 0, MaskSize, MaskSize), new Vector2(0.5f, 0.5f), MaskSize);
        circleMaskSprite.name = "RuntimeGroupAvatarCircleMask";
        return circleMaskSprite;
    }
}
