/// <summary>
/// Tells first-run setup (First) from ordinary editing (Edit, the zero default).
/// </summary>
public enum PersonalEditPanelType
{
    Edit = 0,
    First = 1,
}
