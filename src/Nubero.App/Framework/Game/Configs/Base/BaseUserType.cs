/// <summary>A record made from a span of cells of a table line; subclasses read the cells they own.</summary>
public class BaseUserType
{
    public virtual void Init(string?[] cells, int first, int last) { }
}
