/*
 * Update runs a timed scan, and CheckNow can be called directly for one at once. A scan walks the
 * rectangles, tests four layout values of each and hands a bad one to the local Report, which logs
 * it and, when repair is on, runs the fix passed in. A rectangle with at least one problem then
 * gets its layout components logged, which helps trace where the NaN came from. The counts are per
 * value, so one rectangle can add up to four.
 */
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// Finds NaN values in the layout of every UI rectangle of the loaded scenes, inactive ones too (anchored position,
/// size delta, local position and scale), logs each with the object's path and, with <see cref="autoFix"/>, repairs
/// it. The log has no context object, so the alarm line carries the object's name.
/// </summary>
public class NaNDetector : MonoBehaviour
{
    const string P = "[NaNDetector] ";
    public bool enableDetection = true;
    public float checkInterval = 1f;
    public bool autoFix = true;
    public bool checkOnce;
    public float timer;
    public bool hasChecked;

    public int LastProblemCount { get; private set; }

    protected override void Update()
    {
        // Gates only the timed scan: CheckNow called directly ignores both flags and leaves
        // hasChecked as it is. With checkOnce, setting hasChecked back to false allows another
        // timed scan.
        if (!enableDetection || (checkOnce && hasChecked)) return;
        timer += Time.deltaTime;
        if (timer < checkInterval) return;
        timer = 0f;
        CheckNow();
        if (checkOnce)
        {
            hasChecked = true;
            Debug.Log(P + "已完成一次性检测，后续不再检测");
        }
    }

    public void CheckNow()
    {
        Debug.Log(P + "========== 开始检测 NaN ==========");
        int problems = 0, fixes = 0;
        foreach (var rt in FindObjectsOfType<RectTransform>(true))
        {
            // Remembers the count before this rectangle, so its layout is logged once even when
            // several values were bad.
            int before = problems;
            var parent = rt.parent as RectTransform;
            if (IsNaN(rt.anchoredPosition)) Report(rt, "anchoredPosition", rt.anchoredPosition, () => rt.anchoredPosition = Vector2.Zero, "(0, 0)");
            if (IsNaN(rt.sizeDelta))
            {
                // The parent counts only if neither of its sides is NaN, as copying a NaN width
                // would put the problem back: a parent 702 wide gives (702, 100), while no parent
                // or a NaN one gives (100, 100).
                bool parentOk = parent != null && !float.IsNaN(parent.rect.width) && !float.IsNaN(parent.rect.height);
                var size = parentOk ? new Vector2(parent!.rect.width, 100f) : new Vector2(100f, 100f);
                Report(rt, "sizeDelta", rt.sizeDelta, () => rt.sizeDelta = size, Format(size));
            }
            if (IsNaN(rt.localPosition)) Report(rt, "localPosition", rt.localPosition, () => rt.localPosition = Vector3.Zero, "(0, 0, 0)");
            if (IsNaN(rt.localScale)) Report(rt, "localScale", rt.localScale, () => rt.localScale = Vector3.One, "(1, 1, 1)");
            if (problems > before) LogLayout(rt);

            // The value arrives as an argument, evaluated before the fix runs, so the log shows
            // the bad value; problems and fixes are the scan's own captured counters.
            void Report(RectTransform target, string property, object value, Action fix, string fixedTo)
            {
                problems++;
                Debug.LogError(P + "❌ 发现 NaN！ " + target.name);
                Debug.LogError(P + "路径: " + PathOf(target));
                Debug.LogError(P + property + " = " + value);
                if (!autoFix) return;
                fix();
                fixes++;
                Debug.LogWarning(P + "已修复 " + property + " -> " + fixedTo);
            }
        }
        LastProblemCount = problems;
        if (problems > 0)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, P + "⚠️ 共发现 {0} 个 NaN 问题", problems));
            if (autoFix) Debug.Log(string.Format(CultureInfo.InvariantCulture, P + "✅ 已自动修复 {0} 个问题", fixes));
        }
        else Debug.Log(P + "✅ 未发现任何 NaN 问题");
        Debug.Log(P + "========== 检测完成 ==========");
    }

    /// <summary>
    /// One NaN component is enough, and the repair replaces the whole vector: an anchored position
    /// of (NaN, 20) becomes (0, 0).
    /// </summary>
    static bool IsNaN(Vector2 v) => float.IsNaN(v.X) || float.IsNaN(v.Y);

    static bool IsNaN(Vector3 v) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z);

    static string Format(Vector2 v) => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", v.X, v.Y);

    public static string PathOf(Transform t)
    {
        var names = new List<string>();
        // Climbs from the object to its root, so the names come leaf first and need reversing:
        // Text, Card, Canvas becomes Canvas/Card/Text.
        for (var x = t; x != null; x = x.parent) names.Add(x.name);
        names.Reverse();
        return string.Join("/", names);
    }

    static void LogLayout(RectTransform rt)
    {
        if (rt.GetComponent<LayoutGroup>() is { } group)
        {
            var line = P + "布局组: " + group.GetType().Name;
            if (group is HorizontalOrVerticalLayoutGroup hv)
                line += string.Format(CultureInfo.InvariantCulture, " spacing={0} padding=({1},{2},{3},{4})", hv.spacing, hv.padding.left, hv.padding.right, hv.padding.top, hv.padding.bottom);
            Debug.Log(line);
        }
        if (rt.GetComponent<ContentSizeFitter>() is { } fitter) Debug.Log(P + "ContentSizeFitter: " + fitter.horizontalFit + " / " + fitter.verticalFit);
        if (rt.GetComponent<ScrollRect>() is { content: { } content }) Debug.Log(P + "ScrollRect content: " + PathOf(content) + " sizeDelta=" + Format(content.sizeDelta));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, P + "子对象数量: {0}", rt.childCount));
    }
}
