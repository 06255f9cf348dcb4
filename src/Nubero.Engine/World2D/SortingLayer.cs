namespace Nubero.Engine;

/// <summary>
/// Named draw layers of world renderers, back to front. "Default" always exists; unknown names draw on it.
/// A layer's id is its place in the list.
/// </summary>
public static class SortingLayer
{
    static string[] names = { "Default" };

    /// <summary>Layer names from back to front.</summary>
    public static string[] layers => (string[])names.Clone();

    /// <summary>Sets the layers from back to front; "Default" is put first when the list lacks it.</summary>
    public static void Define(params string[] backToFront)
    {
        ArgumentNullException.ThrowIfNull(backToFront);
        var list = backToFront.Where(n => !string.IsNullOrEmpty(n)).Distinct(StringComparer.Ordinal).ToList();
        if (!list.Contains("Default")) list.Insert(0, "Default");
        names = list.ToArray();
    }

    /// <summary>Draw order of a layer: higher draws later (in front).</summary>
    public static int GetLayerValueFromName(string? name)
    {
        int i = name == null ? -1 : Array.IndexOf(names, name);
        return i >= 0 ? i : Array.IndexOf(names, "Default");
    }

    public static int GetLayerValueFromID(int id) => (uint)id < (uint)names.Length ? id : Array.IndexOf(names, "Default");

    public static int NameToID(string? name) => GetLayerValueFromName(name);

    public static string IDToName(int id) => (uint)id < (uint)names.Length ? names[id] : "Default";

    public static bool IsValid(int id) => (uint)id < (uint)names.Length;

    internal static void Reset() => names = new[] { "Default" };
}
