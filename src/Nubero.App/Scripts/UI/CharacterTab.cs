/// <summary>
/// The character and skin page of the collection book: which character it previews, and its character data.
/// Skin replies carry the preview version they were asked under, so a reset drops the ones still pending.
/// </summary>
public class CharacterTab : TabBase
{
    public CharacterDatabase? characterDatabase;

    public int previewCharacterId { get; private set; }

    public bool skinPreviewVisible { get; private set; }

    /// <summary>Grows whenever pending skin replies stop counting.</summary>
    public int skinRequestVersion { get; private set; }

    /// <summary>Raised with the character (1 or more) the page now shows.</summary>
    public event Action<int>? CharacterPreviewChanged;

    /// <summary>The character's data; null without a character database.</summary>
    public CharacterData? GetCharacterData(int characterId) => characterDatabase != null ? characterDatabase.GetCharacter(characterId) : null;

    /// <summary>The character list is shown.</summary>
    public override void Show()
    {
        base.Show();
        GameAnalyticsTracker.Design("role:list_view", 0f, null);
    }

    /// <summary>The user selects a character, whose details the page then shows.</summary>
    public void PreviewCharacter(int characterId)
    {
        if (characterId < 1) return;
        previewCharacterId = characterId;
        skinRequestVersion++;
        var fields = new Dictionary<string, object?> { ["character_id"] = characterId };
        GameAnalyticsTracker.Design("role:select", 0f, fields);
        GameAnalyticsTracker.Design("role:detail_view", 0f, fields);
        Raise(characterId);
    }

    public void ShowSkinPreview() => skinPreviewVisible = true;

    /// <summary>Hides the skin preview, goes back to the home screen's character and drops pending skin replies.</summary>
    public void ResetCharacterPreviewState()
    {
        skinPreviewVisible = false;
        var manager = GameManager.Instance;
        previewCharacterId = manager != null ? manager.currentCharacterId : 0;
        skinRequestVersion++;
        if (previewCharacterId >= 1) Raise(previewCharacterId);
    }

    void Raise(int id)
    {
        try { CharacterPreviewChanged?.Invoke(id); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
