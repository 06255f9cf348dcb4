/// <summary>The reply to a page of "/api/album/postcards"; code 200 is success.</summary>
[Serializable]
public class PostcardPageResponse
{
    public int code;
    public PostcardPageData? data;
    public string? message;
}

/// <summary>One page of postcards.</summary>
[Serializable]
public class PostcardPageData
{
    public List<PostcardData?>? items;
    public int total_pages;
    public int total;
}
