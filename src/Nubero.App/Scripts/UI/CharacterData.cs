/// <summary>The settings record of one character: id (1 Tuvel, 2 Marra), display name, avatar and a line about it.</summary>
[Serializable]
public class CharacterData
{
    public int id;
    public string charName = "";
    public Sprite? avatar;
    public string description = "";
}
