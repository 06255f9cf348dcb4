/// <summary>The characters by id; the id dictionary is built on first use.</summary>
public sealed class CharacterDatabase : ScriptableObject
{
    public const int TuvelId = 1;
    public const int MarraId = 2;

    public List<CharacterData> characters = new();

    Dictionary<int, CharacterData>? byId;

    public CharacterData? GetCharacter(int id)
    {
        if (byId == null)
        {
            byId = new Dictionary<int, CharacterData>();
            foreach (var c in characters)
            {
                if (c == null) continue;
                if (!byId.TryAdd(c.id, c)) Debug.LogWarning("[CharacterDatabase] 重复的角色 id: " + c.id);
            }
        }
        return byId.TryGetValue(id, out var data) ? data : null;
    }

    /// <summary>Forget the dictionary after the list was edited.</summary>
    public void Invalidate() => byId = null;

    /// <summary>The two mascots of the app.</summary>
    public static CharacterDatabase CreateDefault()
    {
        var db = CreateInstance<CharacterDatabase>();
        db.name = "CharacterDatabase";
        db.characters.Add(new CharacterData { id = TuvelId, charName = "Tuvel", avatar = HomeArt.TuvelAvatar(), description = "爱睡觉也爱陪伴你的小家伙" });
        db.characters.Add(new CharacterData { id = MarraId, charName = "Marra", avatar = HomeArt.MarraAvatar(), description = "活泼好奇，总有新点子" });
        return db;
    }
}
