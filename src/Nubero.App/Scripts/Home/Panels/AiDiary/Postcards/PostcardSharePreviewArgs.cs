using Nubero.UI;

/// <summary>The postcard the poster shows.</summary>
public sealed class PostcardSharePreviewArgs : IUIArgs
{
    public PostcardSharePreviewArgs(PostcardData? postcard) => this.postcard = postcard;

    public readonly PostcardData? postcard;
}
