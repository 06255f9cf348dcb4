using Nubero.UI;

/// <summary>The postcard the details popup shows.</summary>
public sealed class PostcardDetailsPopupArgs : IUIArgs
{
    public PostcardDetailsPopupArgs(PostcardData? postcard) => this.postcard = postcard;

    public readonly PostcardData? postcard;
}
