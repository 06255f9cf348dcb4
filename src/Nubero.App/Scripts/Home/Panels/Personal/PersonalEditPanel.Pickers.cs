/*
 * Opens the popup for one profile field at a time and builds the wizard's birthday and MBTI wheels
 * where a page lacks them. Opening notes the kind in openPicker; the column and confirm handlers
 * read it back, because the popup's events carry only values. A confirmed choice goes into
 * currentData first and from there to its label. The two layout builders have to run before the
 * wizard looks up its columns, since that lookup finds only what already hangs under the page.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The wizard's popup pickers (only the city one opens in the wizard) and its wheel layout built at run time.</summary>
public partial class PersonalEditPanel
{
    public void OnSexButtonClicked()
    {
        // The wizard's sex page has a wheel of its own, so the click does nothing there. The birth
        // and MBTI clicks are unhooked during the wizard's setup instead.
        if (panelType == PersonalEditPanelType.First) return;
        OpenPicker(ProfilePickers.Kind.Sex);
    }

    public void OnBirthButtonClicked() => OpenPicker(ProfilePickers.Kind.Birth);

    public void OnMBTIButtonClicked() => OpenPicker(ProfilePickers.Kind.MBTI);

    public void OnCityButtonClicked() => OpenPicker(ProfilePickers.Kind.City);

    void OpenPicker(ProfilePickers.Kind kind)
    {
        // Without a record there is nothing for the popup to start from or write to, so openPicker
        // stays as it was.
        if (currentData == null) return;
        openPicker = kind;
        ProfilePickers.Open(scrollPicker, kind, currentData);
    }

    /// <summary>
    /// Clears the kind before hiding, so a late column event finds None and is ignored. Works with
    /// no popup bound or none open.
    /// </summary>
    void ClosePicker()
    {
        openPicker = ProfilePickers.Kind.None;
        if (scrollPicker != null && scrollPicker.IsOpen) scrollPicker.Hide();
    }

    void OnPickerColumnChanged(int column, string value)
    {
        // The "or" joins two kinds inside one pattern, so the null check covers both. Sex and MBTI
        // column moves are not passed on.
        if (scrollPicker != null && openPicker is ProfilePickers.Kind.Birth or ProfilePickers.Kind.City)
            ProfilePickers.OnColumnChanged(scrollPicker, openPicker, column, value);
    }

    void OnPickerConfirmed(string[] values)
    {
        // The kind is copied because openPicker is cleared before UpdateLabel needs it. If Apply
        // refuses the values, the kind stays set and the label keeps its text.
        var kind = openPicker;
        if (currentData == null || !ProfilePickers.Apply(kind, values, currentData)) return;
        openPicker = ProfilePickers.Kind.None;
        UpdateLabel(kind);
    }

    void UpdateLabel(ProfilePickers.Kind kind)
    {
        // Needs currentData, which the caller has checked. A kind other than the three named falls
        // through to the city label.
        var (label, value) = kind switch
        {
            ProfilePickers.Kind.Sex => (sexText, currentData!.gender),
            ProfilePickers.Kind.Birth => (birthText, currentData!.birth_date),
            ProfilePickers.Kind.MBTI => (mbtiText, currentData!.mbti_type),
            _ => (cityText, currentData!.city_name),
        };
        if (label != null) label.text = value;
    }

    void OnPickerCancelled() => openPicker = ProfilePickers.Kind.None;

    // ---- Wheels made when the page has none ----

    void EnsureBirthLayout()
    {
        // Hidden columns count too, so a page that already has its three wheels is left alone, and
        // running the setup again adds no second set.
        if (firstBirthPage == null || firstBirthPage.GetComponentsInChildren<ScrollSnapColumnController>(true).Length >= 3) return;
        var wheel = FindChildByName(firstBirthPage, "BirthWheel")?.transform as RectTransform;
        if (wheel == null)
        {
            var host = FindChildByName(firstBirthPage, "Card") ?? firstBirthPage;
            wheel = UIStyle.Rect("BirthWheel", host.transform, new Vector2(430f, 230f), new Vector2(0f, -42f));
            // A plain panel that takes the touches around the wheels.
            wheel.gameObject.AddComponent<Image>().color = new Color(1f, 0.97f, 0.99f, 0.9f);
        }
        // Whatever the panel held before is hidden, not destroyed, so it does not show through the
        // new wheels.
        for (int i = 0; i < wheel.childCount; i++) wheel.GetChild(i).gameObject.SetActive(false);
        // Year, month, day must be created in this order: the binding code takes the columns by
        // index 0, 1 and 2. Centres 145 apart with columns 122 wide leave gaps of 23, and the row
        // spans 412 of the 430 wide panel made above.
        WizardWheel("YearPicker", wheel, -145f, new Vector2(122f, 200f), "BirthPickerItemTemplate", band: false);
        WizardWheel("MonthPicker", wheel, 0f, new Vector2(122f, 200f), "BirthPickerItemTemplate", band: false);
        WizardWheel("DayPicker", wheel, 145f, new Vector2(122f, 200f), "BirthPickerItemTemplate", band: false);
    }

    void EnsureMbtiLayout()
    {
        if (firstMBTIPage == null || firstMBTIPage.GetComponentInChildren<ScrollSnapColumnController>(true) != null) return;
        var wheel = FindChildByName(firstMBTIPage, "MBTIWheel")?.transform as RectTransform;
        // Unlike the birthday page, no panel is made when MBTIWheel is missing; the setup then
        // finds no column and logs a warning.
        if (wheel == null) return;
        for (int i = 0; i < wheel.childCount; i++) wheel.GetChild(i).gameObject.SetActive(false);
        WizardWheel("MBTIPicker", wheel, 0f, new Vector2(390f, 250f), "MBTIPickerItemTemplate", band: false);
    }

    /// <summary>The soft rounded panel the wizard's wheels sit on.</summary>
    internal static void WheelBackdrop(RectTransform host)
    {
        var bg = host.gameObject.AddComponent<Image>();
        bg.color = new Color(1f, 0.97f, 0.99f, 0.9f);
        bg.cornerRadius = 28f;
        bg.raycastTarget = false;
    }

    /// <summary>
    /// A wheel column of the wizard: clamped vertical scroll with inertia over a masked viewport, rows 58 high and as wide as the column;
    /// with <paramref name="band"/>, over a band that marks the chosen row (the page templates' own look).
    /// </summary>
    internal static ScrollSnapColumnController WizardWheel(string name, Transform parent, float x, Vector2 size, string templateName, bool band = true)
    {
        if (band)
        {
            // The band is as high as one row, 58, and 12 narrower than the column: 110 for a
            // column 122 wide. It ignores touches so that it cannot take drags from the wheel.
            var marker = UIStyle.Rect(name + "Band", parent, new Vector2(size.X - 12f, 58f), new Vector2(x, 0f)).gameObject.AddComponent<Image>();
            marker.color = new Color(1f, 0.87f, 0.93f, 1f);
            marker.cornerRadius = 18f;
            marker.raycastTarget = false;
        }
        var scroll = WheelColumnTemplate.Build(name, parent, size, new Vector2(x, 0f), clampedWithInertia: true);
        var root = (RectTransform)scroll.transform;

        // Width 0 with anchors from 0 to 1 makes the row exactly as wide as the column, while the
        // height stays 58.
        var item = UIStyle.Rect(templateName, root, new Vector2(0f, 58f));
        item.anchorMin = new Vector2(0f, 0.5f);
        item.anchorMax = new Vector2(1f, 0.5f);
        var label = UIStyle.Label("Label", item, "", 30f, new Color(0.67f, 0.29f, 0.22f, 0.45f), new Vector2(size.X, 58f));
        UIStyle.Stretch(label.rectTransform);
        // The row serves only as a template for AddColumn, so it is switched off to keep it from
        // showing as an entry itself.
        item.gameObject.SetActive(false);

        return ScrollPickerPanel.AddColumn(root.gameObject, scroll, item.gameObject);
    }
}
