using System.Globalization;

public static partial class ToolEx
{
    /// <summary>Depth-first over the children (not the parent itself): the first object with the name.</summary>
    public static GameObject? FindChildByName(GameObject parent, string name)
    {
        foreach (Transform child in parent.transform)
        {
            if (child.gameObject.name == name) return child.gameObject;
            var found = FindChildByName(child.gameObject, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every object of the tree, root included and each before its children, whose name matches.</summary>
    public static GameObject[] GetChildFromName(GameObject root, string name, bool fuzzySearch = false)
    {
        var result = new List<GameObject>();
        void Walk(GameObject go)
        {
            bool match = fuzzySearch ? go.name.Contains(name, StringComparison.Ordinal) : go.name == name;
            if (match) result.Add(go);
            foreach (Transform child in go.transform) Walk(child.gameObject);
        }
        Walk(root);
        return result.ToArray();
    }

    public static void SetScaleX(GameObject obj, float x)
    {
        var s = obj.transform.localScale;
        obj.transform.localScale = new Vector3(x, s.Y, s.Z);
    }

    /// <summary>The local rotation as Euler angles, at the precision of the vector's text form (two decimals).</summary>
    public static Vector3 GetInspectorRotationValueMethod(Transform obj)
    {
        var e = obj.localEulerAngles;
        static float TextForm(float v) => float.Parse(v.ToString("F2", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return new Vector3(TextForm(NormalizeAngle(e.X)), TextForm(NormalizeAngle(e.Y)), TextForm(NormalizeAngle(e.Z)));
    }

    /// <summary>A template's resources path; the running app does not know it, so this is always null.</summary>
    public static string? GetPrefabAssetPath(GameObject? template) => null;
}
