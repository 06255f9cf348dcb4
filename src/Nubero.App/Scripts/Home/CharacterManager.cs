/// <summary>The scene singleton of the mascots; found in the loaded scenes or created on first use.</summary>
public class CharacterManager : SingleMono<CharacterManager>
{
}
