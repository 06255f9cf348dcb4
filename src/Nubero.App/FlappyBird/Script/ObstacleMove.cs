/// <summary>Moves a pair back along its own x axis at the ramp's speed while the player lives; back to the pool after 8 s.</summary>
public class ObstacleMove : MonoBehaviour
{
    public const float LifeSeconds = 8f;

    protected override void OnEnable() => Invoke(nameof(BackToPool), LifeSeconds);

    protected override void OnDisable() => CancelInvoke(nameof(BackToPool));

    void BackToPool() => SimpleObjectPool.Instance.Recycle(gameObject);

    protected override void Update()
    {
        var gm = FlappyBirdGameManager.Instance;
        if (gm == null || gm.PlayerDead) return;
        transform.position -= transform.right * (gm.GetObstacleMoveSpeed() * Time.deltaTime);
    }
}

/// <summary>Shows one top and one bottom piece of each pair's variants and opens the passage between them.</summary>
public class ObstacleVariantRandomizer : MonoBehaviour
{
    public GameObject[] topVariants = Array.Empty<GameObject>();
    public GameObject[] bottomVariants = Array.Empty<GameObject>();
    public bool topVariantsUseNegativeY = true;

    protected override void OnEnable()
    {
        var top = Pick(topVariants);
        var bottom = Pick(bottomVariants);
        if (top == null || bottom == null) return;
        float g = FlappyBirdGameManager.Instance is { } gm ? gm.GetRandomPassageGapHalf() : 2f;
        float sign = topVariantsUseNegativeY ? -1f : 1f;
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
        foreach (var v in variants) v.SetActive(false);
        var chosen = variants[Random.Range(0, variants.Length)];
        chosen.SetActive(true);
        return chosen;
    }
}
