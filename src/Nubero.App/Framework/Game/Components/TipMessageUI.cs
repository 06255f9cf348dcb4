using Nubero.Engine.UI;

/// <summary>A tip label that removes itself after its life time (unscaled).</summary>
public class TipMessageUI : MonoBehaviour
{
    public Text? msgTxt;
    public float m_lifeTime = 1.5f;

    protected override void Update()
    {
        if (m_lifeTime <= 0f) return;
        m_lifeTime -= Time.unscaledDeltaTime;
        if (m_lifeTime < 0f) Destroy(gameObject);
    }
}
