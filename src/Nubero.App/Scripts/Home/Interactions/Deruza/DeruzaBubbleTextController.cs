/*
 * Reveals text in a label from a coroutine, either from a complete string or from a buffer that
 * grows while the reply arrives. Both ways share the one coroutine slot typingTask and the flags
 * m_IsTyping and m_SkipRequested, so starting either first stops whatever is running. A stream
 * goes through StartStreamText, then AppendStreamText for each piece, then CompleteStreamText. A
 * tap only raises the skip flag; the running coroutine acts on it at its next step.
 */
using System.Collections;
using System.Text;
using Nubero.Engine.UI;

namespace Assets.Scripts.Home;

/// <summary>
/// Types a text into a rich-text label one character at a time; a tap skips to the full text. Stream mode
/// types pieces as they arrive, staying one character per interval behind the buffer.
/// </summary>
public class DeruzaBubbleTextController : MonoBehaviour
{
    const string Tag = "[DeruzaBubbleText] ";
    public const float c_DefaultInterval = 0.05f;
    public const float c_MinInterval = 0.01f;
    public const float c_MaxInterval = 0.5f;

    public RichText? m_Text;
    public float m_TypeInterval = c_DefaultInterval;
    // Read and written by name by the typing guards.
    public bool m_AllowSkip = true;
    public bool m_IsTyping;
    public bool m_SkipRequested;

    /// <summary>
    /// Holds the whole stream so far; m_StreamDisplayedLength counts how many of its leading
    /// characters the coroutine has put in the label.
    /// </summary>
    readonly StringBuilder m_StreamBuffer = new();
    bool m_IsStreamMode;
    int m_StreamDisplayedLength;
    /// <summary>
    /// Both routines set this back to null when they end, which is how Update knows that taps no
    /// longer matter.
    /// </summary>
    Coroutine? typingTask;
    static readonly WaitForSeconds StreamIdleWait = new(0.01f);

    internal bool IsStreamMode => m_IsStreamMode;

    protected override void Awake()
    {
        if (m_Text == null) m_Text = GetComponent<RichText>();
        if (m_Text == null) Debug.LogError(Tag + "未找到 RichText 组件");
    }

    protected override void Update()
    {
        if (!m_AllowSkip || typingTask == null) return;
        bool tapped = Input.GetMouseButtonDown(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began);
        if (tapped) RequestSkip();
    }

    public void ShowText(string? text) => ShowText(text, m_TypeInterval);

    public void ShowTypedText(string? text) => ShowText(text, m_TypeInterval);

    public void ShowText(string? text, string? emotion) => ShowText(text, m_TypeInterval);

    public void ShowText(string? text, float interval)
    {
        // Returns before StopTyping, so an empty text leaves the label and any typing in progress
        // as they were.
        if (string.IsNullOrEmpty(text))
        {
            Debug.LogWarning(Tag + "文本内容为空");
            return;
        }
        StopTyping();
        m_IsStreamMode = false;
        typingTask = StartCoroutine(TypeRoutine(text, Clamp(interval)));
    }

    public void ShowTextImmediately(string? text)
    {
        if (m_Text == null)
        {
            Debug.LogError(Tag + "目标文本组件缺失");
            return;
        }
        StopTyping();
        m_Text.text = text ?? "";
    }

    public void ClearText()
    {
        StopTyping();
        m_IsStreamMode = false;
        m_StreamBuffer.Clear();
        m_StreamDisplayedLength = 0;
        if (m_Text != null) m_Text.text = "";
    }

    /// <summary>
    /// Leaves the label as it stands: a text stopped halfway stays cut until a caller writes to it.
    /// </summary>
    public void StopTyping()
    {
        if (typingTask != null) StopCoroutine(typingTask);
        typingTask = null;
        m_IsTyping = false;
        m_SkipRequested = false;
    }

    public void RequestSkip()
    {
        // Ignored when nothing is typing, so an early request cannot skip the next text.
        if (m_IsTyping) m_SkipRequested = true;
    }

    public void SetTypeInterval(float seconds) => m_TypeInterval = Clamp(seconds);

    public bool IsTyping() => m_IsTyping;

    public void StartStreamText()
    {
        StopTyping();
        m_IsStreamMode = true;
        m_StreamBuffer.Clear();
        m_StreamDisplayedLength = 0;
        if (m_Text != null) m_Text.text = "";
        typingTask = StartCoroutine(StreamRoutine(m_TypeInterval));
        Debug.Log(Tag + "开始流式文本接收");
    }

    public void AppendStreamText(string? piece, string? emotion = null)
    {
        if (string.IsNullOrEmpty(piece)) return;
        if (!m_IsStreamMode)
        {
            // Starting here clears the buffer and the label, so it must happen before the piece is
            // appended.
            Debug.LogWarning(Tag + "未调用StartStreamText，自动启动流式模式");
            StartStreamText();
        }
        m_StreamBuffer.Append(piece);
    }

    public void CompleteStreamText()
    {
        m_IsStreamMode = false;
        if (m_Text != null && m_StreamBuffer.Length > 0) m_Text.text = m_StreamBuffer.ToString();
        m_IsTyping = false;
        Debug.Log(Tag + string.Format("流式文本完成，总长度: {0}", m_StreamBuffer.Length));
    }

    /// <summary>
    /// For example, 0 becomes 0.01 and 2 becomes 0.5.
    /// </summary>
    static float Clamp(float seconds) => Mathf.Clamp(seconds, c_MinInterval, c_MaxInterval);

    IEnumerator TypeRoutine(string text, float interval)
    {
        if (m_Text == null)
        {
            Debug.LogError(Tag + "目标文本组件缺失");
            typingTask = null;
            yield break;
        }
        m_IsTyping = true;
        m_SkipRequested = false;
        m_Text.text = "";
        var wait = new WaitForSeconds(interval);
        for (int i = 0; i < text.Length; i++)
        {
            if (m_SkipRequested)
            {
                m_Text.text = text;
                break;
            }
            // "abc" shows as "a", "ab", "abc" with a wait after each, so m_IsTyping stays true for
            // one interval after the last character.
            m_Text.text = text.Substring(0, i + 1);
            yield return wait;
        }
        typingTask = null;
        m_IsTyping = false;
    }

    IEnumerator StreamRoutine(float interval)
    {
        if (m_Text == null)
        {
            Debug.LogError(Tag + "目标文本组件缺失");
            typingTask = null;
            yield break;
        }
        m_IsTyping = true;
        var wait = new WaitForSeconds(interval);
        // Leaving stream mode alone does not end the loop; the displayed count must also reach the
        // buffer's length.
        while (m_IsStreamMode || m_StreamDisplayedLength < m_StreamBuffer.Length)
        {
            // Caught up with an open stream: polls until more text arrives. As this comes before
            // the skip check, a skip requested meanwhile waits for the next piece.
            if (m_StreamDisplayedLength >= m_StreamBuffer.Length)
            {
                yield return StreamIdleWait;
                continue;
            }
            if (m_SkipRequested)
            {
                // Shows only what has arrived and ends the routine; later pieces collect in the
                // buffer until CompleteStreamText writes it out whole.
                m_Text.text = m_StreamBuffer.ToString();
                m_StreamDisplayedLength = m_StreamBuffer.Length;
                break;
            }
            m_StreamDisplayedLength++;
            m_Text.text = m_StreamBuffer.ToString(0, m_StreamDisplayedLength);
            yield return wait;
        }
        typingTask = null;
        m_IsTyping = false;
    }
}
