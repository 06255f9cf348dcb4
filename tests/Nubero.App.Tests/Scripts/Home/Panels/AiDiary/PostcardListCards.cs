namespace Nubero.App.Tests.Scripts.Home.Panels.AiDiary;

static class PostcardListCards
{
    /// <summary>The cards a postcard list shows, in list order (its hidden template and unused cards are inactive).</summary>
    public static PostcardCardView[] ShownCards(this PostcardTabView list) =>
        list.contentRoot!.GetComponentsInChildren<PostcardCardView>();
}
