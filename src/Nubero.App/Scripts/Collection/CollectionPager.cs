using Nubero.Engine.UI;

/// <summary>The paging of a collection row: six records a page, at least one page, buttons only towards a page that exists.</summary>
public sealed class CollectionPager
{
    public const int PageSize = 6;

    public int currentPage { get; private set; }
    public int totalPage { get; private set; } = 1;

    public int StartIndex => currentPage * PageSize;

    /// <summary>Back to the first page of a list of that many records.</summary>
    public void Reset(int count)
    {
        currentPage = 0;
        totalPage = Math.Max(1, (count + PageSize - 1) / PageSize);
    }

    /// <summary>Moves by the step when the page lies in range; false (and no move) otherwise.</summary>
    public bool TryStep(int step)
    {
        int next = currentPage + step;
        if (next < 0 || next > totalPage - 1) return false;
        currentPage = next;
        return true;
    }

    public void Apply(Button? prev, Button? next, RichText? pageText)
    {
        if (prev != null) prev.interactable = currentPage > 0;
        if (next != null) next.interactable = currentPage < totalPage - 1;
        if (pageText != null) pageText.text = string.Format("{0} / {1}", currentPage + 1, totalPage);
    }
}
