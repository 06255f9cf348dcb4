/// <summary>The payload of a bus message; records are pooled, so handlers must not keep one beyond their call.</summary>
public class MsgData
{
    static readonly Queue<MsgData> m_msgQueue = new();

    public eInfoType type;
    public int arg1, arg2, arg3;
    public bool boolArg, boolArg2;
    public string? msg1, msg2;
    public float float1, float2;
    public object? data;
    public Vector3 vec3;

    /// <summary>The oldest free record, or a new one; a reused record keeps the fields <see cref="Release"/> leaves.</summary>
    public static MsgData Obtain() => m_msgQueue.Count > 0 ? m_msgQueue.Dequeue() : new MsgData();

    /// <summary>
    /// Resets <c>msg1</c>, the three ints, the two flags and <c>data</c>, and returns the record to the pool;
    /// <c>type</c>, <c>msg2</c>, the two floats and <c>vec3</c> keep their values for the next user.
    /// </summary>
    public void Release()
    {
        msg1 = null;
        arg1 = arg2 = arg3 = 0;
        boolArg = boolArg2 = false;
        data = null;
        m_msgQueue.Enqueue(this);
    }
}
