/// <summary>Shows one top and one bottom piece of each pair's variants and opens the passage between them.</summary>
public class ObstacleVariantRandomizer : MonoBehaviour
{
    public GameObject[] topVariants = Array.Empty<GameObject>();
    public GameObject[] bottomVariants = Array.Empty<GameObject>();
    public bool topVariantsUseNegativeY = true;

    /// <summary>
    /// Runs on each activation, so a pair reused from the pool gets a new look and a new gap.
    /// </summary>
    protected override void OnEnable()
    {
        var top = Pick(topVariants);
        var bottom = Pick(bottomVariants);
        if (top == null || bottom == null) return;
        float g = FlappyBirdGameManager.Instance is { } gm ? gm.GetRandomPassageGapHalf() : 2f;
        float sign = topVariantsUseNegativeY ? -1f : 1f;
        // The pieces sit at opposite heights around the pair's centre: with g at 2 and the
        // negative flag set, top goes to -2 and bottom to 2.
        SetHeight(top.transform, sign * g);
        SetHeight(bottom.transform, -sign * g);
    }

    static void SetHeight(Transform piece, float y)
    {
        var at = piece.localPosition;
        piece.localPosition = new Vector3(at.X, y, at.Z);
    }

    static GameObject? Pick(GameObject[] variants)
    {
        if (variants.Length == 0) return null;
        // Hides the whole list first, since the piece chosen at the last activation may still be
        // showing.
        foreach (var v in variants) v.SetActive(false);
        var chosen = variants[Random.Range(0, variants.Length)];
        chosen.SetActive(true);
        return chosen;
    }
}
