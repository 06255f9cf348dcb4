/// <summary>The records the console reads from stream data.</summary>
public partial class APITestPanel
{
    /// <summary>A "message_end" or "completion" event: its id, or the ids of the messages it carries.</summary>
    [Serializable]
    public class MsgIdHolder
    {
        public long message_id;
        public List<MsgIdItem>? messages;

        /// <summary>message_id, else the first message's id.</summary>
        public long Id => message_id != 0 ? message_id : messages is { Count: > 0 } ? messages[0].id : 0;
    }

    [Serializable]
    public class MsgIdItem
    {
        public long id;
    }

    /// <summary>One "suggestion" event of the reply suggestions stream.</summary>
    [Serializable]
    public class SuggestionItem
    {
        public int index;
        public string? text;
    }
}
