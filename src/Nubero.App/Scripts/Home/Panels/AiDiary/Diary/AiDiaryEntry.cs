/// <summary>One day's diary on the client, as the repository makes it from a server record; handed out as copies.</summary>
public sealed class AiDiaryEntry
{
    public string? id;
    public long serverId;
    public DateTime date = DateTime.MinValue;
    public long characterId;
    public string? moodCode;
    public string? moodLabel;
    public string? moodSource;
    public string? preview;
    public string? content;
    public string? generatedAt;
    public string? contentFinal;
    public AiDiaryMoodLevel moodLevel;
    public bool hasDiary;
    public bool isExpanded;
    public bool isDetailLoaded;
    public Sprite? illustrationSprite;
    public string diaryType = "single";
    public string visibility = "private";
    public string? illustrationUrl;
    public string generationStatus = "success";
    public bool isEdited;
    public bool isEditing;
    public bool isEditSaving;
    public string? editDraftContent;

    /// <summary>A shallow copy: the illustration image is shared.</summary>
    public AiDiaryEntry Clone() => (AiDiaryEntry)MemberwiseClone();
}
