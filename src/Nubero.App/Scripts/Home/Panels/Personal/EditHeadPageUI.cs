/// <summary>The avatar editor.</summary>
public class EditHeadPageUI : UIPanel
{
}
