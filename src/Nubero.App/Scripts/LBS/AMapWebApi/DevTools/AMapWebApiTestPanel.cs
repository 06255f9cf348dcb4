/*
 * Lets a developer try the mapping web API by hand and read the answers in a log. Awake creates
 * the client, looks for the map view, builds the inputs and buttons, and then fills the inputs
 * from the config. Each button reads the inputs at the moment it is pressed: the three searches
 * run as coroutines on the client and report through callbacks to AppendLog, while Load Map hands
 * its values to AMapTileMapTestBootstrap. The log text lives in logBuilder, and the label on
 * screen is a copy of it.
 */
using System.Globalization;
using System.Text;
using Nubero.Engine.UI;

/// <summary>
/// A developer side panel for the mapping web API: key, location, keyword, city, radius and test points, the
/// buttons Regeo, Keyword POI, Around POI and Load Map, and a scrolling log of what came back. The key is shown
/// masked and never logged.
/// </summary>
public class AMapWebApiTestPanel : MonoBehaviour
{
    /// <summary>
    /// Must be assigned before Awake, which passes it to the client and takes the defaults from it.
    /// </summary>
    public AMapWebApiConfig? config;
    public InputField? keyInput, locationInput, keywordInput, cityInput, radiusInput, checkInPointsInput;
    public RichText? logText;
    public AMapTileMapTestBootstrap? mapBootstrap;
    AMapWebApiClient client = null!;
    readonly StringBuilder logBuilder = new();

    public string LogText => logBuilder.ToString();

    protected override void Awake()
    {
        client = new AMapWebApiClient(config);
        // May find nothing at this point; RequestStaticMap looks again when its button is pressed.
        mapBootstrap = FindObjectOfType<AMapTileMapTestBootstrap>();
        // Has to come before LoadDefaults, which writes to the inputs without null checks.
        BuildUi();
        AppendLog("Ready. Fill AMap Web Service Key before testing.");
        LoadDefaults();
    }

    /// <summary>
    /// A missing input reads as an empty text, so the request methods never pass null.
    /// </summary>
    static string Read(InputField? field) => field?.text.Trim() ?? "";

    void LoadDefaults()
    {
        // Only the defaults are skipped: the inputs stay empty, but the buttons still work with
        // whatever is typed in.
        if (config == null)
        {
            AppendLog("Config is missing. Bind AMapWebApiConfig first.");
            return;
        }
        keyInput!.text = config.apiKey;
        locationInput!.text = config.defaultLocation;
        keywordInput!.text = config.defaultKeyword;
        cityInput!.text = config.defaultCity;
        radiusInput!.text = config.defaultRadius.ToString(CultureInfo.InvariantCulture);
        if (mapBootstrap != null) checkInPointsInput!.text = mapBootstrap.checkInPointsText;
    }

    public void RequestRegeo()
    {
        AppendLog("Requesting regeo...");
        // The callback runs when the answer is in. Each press starts its own coroutine, so results
        // are logged in the order they arrive.
        StartCoroutine(client.ReverseGeocode(Read(keyInput), Read(locationInput), r =>
        {
            // Data is read only after Success has been checked, which is what the null-forgiving
            // operator below relies on.
            if (!r.Success) { AppendLog("Regeo failed: " + r.Error); return; }
            var d = r.Data!;
            AppendLog("Regeo success.");
            AppendLog("Address: " + d.FormattedAddress);
            AppendLog("Region: " + d.Province + " " + d.City + " " + d.District + " " + d.Township);
        }));
    }

    public void RequestKeywordPoi()
    {
        AppendLog("Requesting keyword POI...");
        StartCoroutine(client.SearchPoiByKeyword(Read(keyInput), Read(keywordInput), Read(cityInput), r => AppendPoiResult("Keyword POI", r)));
    }

    public void RequestAroundPoi()
    {
        AppendLog("Requesting around POI...");
        // Any whole number is passed on as typed. Text such as "1.5" or an empty input falls back
        // to the config's radius, or to 1000 without a config.
        int radius = int.TryParse(Read(radiusInput), NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) ? r : config?.defaultRadius ?? 1000;
        StartCoroutine(client.SearchPoiAround(Read(keyInput), Read(locationInput), Read(keywordInput), radius, res => AppendPoiResult("Around POI", res)));
    }

    public void RequestStaticMap()
    {
        if (mapBootstrap == null) mapBootstrap = FindObjectOfType<AMapTileMapTestBootstrap>();
        if (mapBootstrap == null)
        {
            AppendLog("Static map loader is missing.");
            return;
        }
        AppendLog("Requesting official static map...");
        // Blank values are not caught here; the map view reports them in its own status line, not
        // in this log.
        mapBootstrap.LoadMapWithCheckInPoints(Read(keyInput), Read(locationInput), Read(checkInPointsInput));
    }

    /// <summary>
    /// Shared by both POI searches, which differ only in the title. The total is the count reported
    /// with the result and can differ from the number of entries listed below it.
    /// </summary>
    void AppendPoiResult(string title, AMapApiResult<AMapPoiSearchResult> result)
    {
        if (!result.Success)
        {
            AppendLog(title + " failed: " + result.Error);
            return;
        }
        var data = result.Data!;
        AppendLog(string.Format(CultureInfo.InvariantCulture, "{0} success. Total: {1}, shown: {2}", title, data.Count, data.Pois.Count));
        for (int i = 0; i < data.Pois.Count; i++)
        {
            var p = data.Pois[i];
            // Entries are numbered from 1. An empty distance leaves out the whole suffix, so "120"
            // ends the line with ", distance 120m" and "" adds nothing.
            AppendLog(string.Format(CultureInfo.InvariantCulture, "{0}. {1} | {2} | {3}{4}", i + 1, p.Name, p.Address, p.Location,
                p.Distance.Length > 0 ? ", distance " + p.Distance + "m" : ""));
        }
    }

    public void AppendLog(string message)
    {
        // The time stamp goes only into the panel's text; the debug log gets the bare message. The
        // label is then set from the whole builder, so it also catches up on lines added before it
        // existed.
        logBuilder.Append('[').Append(DeviceClock.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture)).Append("] ").Append(message).Append('\n');
        Debug.Log("[AMapWebApiTest] " + message);
        if (logText != null) logText.text = logBuilder.ToString();
    }

    /// <summary>
    /// Empties the builder as well as the label; otherwise the next AppendLog would bring the old
    /// lines back.
    /// </summary>
    public void ClearLog()
    {
        logBuilder.Clear();
        if (logText != null) logText.text = "";
    }

    void BuildUi()
    {
        var canvas = AMapTileMapTestBootstrap.EnsureCanvas();
        // The Ensure methods see to it that these components exist, not that they are enabled. One
        // found switched off in the scene would leave the panel deaf to input.
        canvas.GetComponent<GraphicRaycaster>()!.enabled = true;
        AMapTileMapTestBootstrap.EnsureEventSystem();
        var eventSystem = FindObjectOfType<EventSystem>()!;
        eventSystem.enabled = true;
        eventSystem.GetComponent<StandaloneInputModule>()!.enabled = true;

        var panel = new GameObject("AMapWebApiPanel", typeof(RectTransform)).GetComponent<RectTransform>()!;
        panel.SetParent(canvas.transform, false);
        // Both anchors lie on the right edge, so the panel keeps its width and stretches with the
        // canvas height. On a 1280 × 720 canvas it spans 840 to 1256 across and 24 to 696 in
        // height.
        panel.anchorMin = new Vector2(1f, 0f);
        panel.anchorMax = new Vector2(1f, 1f);
        panel.pivot = new Vector2(1f, 0.5f);
        panel.offsetMin = new Vector2(-24f - 416f, 24f);
        panel.offsetMax = new Vector2(-24f, -24f);
        panel.gameObject.AddComponent<Image>().color = new Color(0.08f, 0.09f, 0.1f, 0.92f);
        AMapTileMapTestBootstrap.AddLayout(panel.gameObject, new RectOffset(18, 18, 18, 18), 12f);

        var title = Row("Title", panel, 44f);
        AMapTileMapTestBootstrap.CreateText(title, "AMap Web API Test", 24f, TextAlignmentOptions.Left, bold: true);
        keyInput = CreateInput(panel, "KeyInput", "AMap Web Service Key", 40f);
        // Masks only what is drawn; the input's text is still the real key, which the requests
        // read.
        keyInput.contentType = InputField.ContentType.Password;
        locationInput = CreateInput(panel, "LocationInput", "Location, e.g. 116.397230,39.907500", 40f);
        keywordInput = CreateInput(panel, "KeywordInput", "Keyword, e.g. cafe", 40f);
        cityInput = CreateInput(panel, "CityInput", "City, e.g. Beijing", 40f);
        radiusInput = CreateInput(panel, "RadiusInput", "Around search radius in meters", 40f);
        checkInPointsInput = CreateInput(panel, "CheckInPointsInput", "Name|longitude,latitude|description", 76f);
        // Enter adds a line break instead of ending the input, as the check-in points are parsed
        // one per line.
        checkInPointsInput.lineType = InputField.LineType.MultiLineNewline;

        var buttons = Row("Buttons", panel, 46f);
        // The row keeps its height: without this it would take the buttons' own wish to grow.
        buttons.GetComponent<LayoutElement>()!.flexibleHeight = 0f;
        var row = buttons.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10f;
        row.childControlWidth = row.childControlHeight = true;
        row.childForceExpandWidth = row.childForceExpandHeight = true;
        CreateButton(buttons, "Regeo", RequestRegeo);
        CreateButton(buttons, "Keyword POI", RequestKeywordPoi);
        CreateButton(buttons, "Around POI", RequestAroundPoi);
        CreateButton(buttons, "Load Map", RequestStaticMap);

        var log = Row("LogPanel", panel, 220f);
        var logElement = log.GetComponent<LayoutElement>()!;
        // The log keeps at least 220 when the panel is short, and the flexible height below gives
        // it the space left over when the panel is tall.
        logElement.minHeight = 220f;
        logElement.flexibleHeight = 1f;
        log.gameObject.AddComponent<Image>().color = new Color(0.02f, 0.025f, 0.03f, 0.95f);
        var viewport = AMapTileMapTestBootstrap.CreateRect("Viewport", log);
        // Clips the text to the log area; without the mask, scrolled lines would be drawn over the
        // rows above.
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = new GameObject("Content", typeof(RectTransform)).GetComponent<RectTransform>()!;
        content.SetParent(viewport, false);
        // The content is pinned to the viewport's top edge and pivots there, so it grows downwards
        // as lines are added. Its width follows the viewport, less 10 on each side.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.offsetMin = new Vector2(10f, 0f);
        content.offsetMax = new Vector2(-10f, 0f);
        AMapTileMapTestBootstrap.AddLayout(content.gameObject, new RectOffset(0, 0, 0, 0), 0f);
        // Takes the height from the wrapped text. The scroll range is the content's height beyond
        // the viewport's, so without this fitter the log could not scroll properly.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var text = new GameObject("LogText", typeof(RectTransform)).GetComponent<RectTransform>()!;
        text.SetParent(content, false);
        logText = AMapTileMapTestBootstrap.CreateText(text, "", 16f, TextAlignmentOptions.TopLeft);
        logText.enableWordWrapping = true;
        var scroll = log.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.vertical = true;
    }

    static RectTransform Row(string name, RectTransform parent, float height) => AMapTileMapTestBootstrap.Child(name, parent, height);

    /// <summary>
    /// The background, the text and the hint are made first because the input field is then wired
    /// to all three. The row itself carries the field and the background, so its whole area can be
    /// tapped.
    /// </summary>
    static InputField CreateInput(RectTransform parent, string name, string placeholder, float height)
    {
        var rt = Row(name, parent, height);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.color = new Color(1f, 1f, 1f, 0.95f);
        var text = AMapTileMapTestBootstrap.CreateText(Inset(AMapTileMapTestBootstrap.CreateRect("Text", rt)), "", 16f, TextAlignmentOptions.Left);
        // CreateText makes white text, which could not be read on this nearly white background.
        text.color = Color.black;
        var hint = AMapTileMapTestBootstrap.CreateText(Inset(AMapTileMapTestBootstrap.CreateRect("Placeholder", rt)), placeholder, 16f, TextAlignmentOptions.Left);
        hint.color = new Color(0.35f, 0.35f, 0.35f, 0.75f);
        hint.fontStyle = FontStyles.Italic;
        var field = rt.gameObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        field.textComponent = text;
        field.placeholder = hint;
        return field;
    }

    /// <summary>12 in from each of the input's four edges.</summary>
    static RectTransform Inset(RectTransform rect)
    {
        // Replaces the zero offsets set by CreateRect, so it must be applied after it. The top
        // right offset is negative because it is measured from that corner.
        rect.offsetMin = new Vector2(12f, 12f);
        rect.offsetMax = new Vector2(-12f, -12f);
        return rect;
    }

    static void CreateButton(RectTransform parent, string label, Action onClick) => AMapTileMapTestBootstrap.CreatePopupButton(parent, label, onClick);
}
