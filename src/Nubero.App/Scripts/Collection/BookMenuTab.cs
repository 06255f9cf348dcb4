/// <summary>A menu tab of the older book shell: only its selected and normal looks.</summary>
public class BookMenuTab : UITabBase { }
