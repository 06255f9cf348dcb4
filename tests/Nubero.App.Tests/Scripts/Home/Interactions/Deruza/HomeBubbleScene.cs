/*
 * Builds the object tree that DeruzaAIChatController works on, so a test can drive the controller
 * without loading a scene. The constructor creates the parts under an inactive root, hands each
 * one to the controller and activates the root last. The history store and stream client sit on
 * objects of their own outside that root. Tests then act through the public fields and read the
 * outcome from the skeleton's first track or the bubble's alpha.
 */
using Assets.Scripts.Home;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.Home.Interactions.Deruza;

/// <summary>
/// A code-built home chat: a character with the Tuvel skeleton and a talk-trigger animator, the speech bubble
/// with its text, typewriter, sticker image and spinner, an input field, the stream client and the history store.
/// </summary>
sealed class HomeBubbleScene
{
    public readonly GameObject root;
    public readonly DeruzaAIChatController controller;
    public readonly AIChatClient client;
    public readonly ChatHistoryManager history;
    public readonly GameObject bubble;
    public readonly RichText text;
    public readonly RawImage image;
    public readonly Image spinner;
    public readonly InputField input;
    public readonly SkeletonGraphic skeleton;
    public readonly Animator animator;

    public HomeBubbleScene(bool backendHistory = false, SkeletonData? skeletonData = null)
    {
        root = new GameObject("Home", typeof(RectTransform));
        // By Unity's activation rules, components added below an inactive root do not wake yet, so
        // the controller cannot start before its references are set.
        root.SetActive(false);
        root.AddComponent<Canvas>();

        history = new GameObject("ChatHistory").AddComponent<ChatHistoryManager>();
        // This object is outside the inactive root and so already live; both settings must be in
        // place before the first frame runs. With persistence off, a test's messages stay out of
        // the history file.
        history.useBackendHistory = backendHistory;
        history.enablePersistence = false;
        client = new GameObject("AIChat").AddComponent<AIChatClient>();

        var character = Child("deruza", root);
        animator = character.AddComponent<Animator>();
        var ac = new AnimatorController("home_cat");
        ac.AddState("idle", 1f, true);
        ac.AddState("talk", 1f, true);
        ac.AddTrigger("requireTalk").AddTrigger("endTalk");
        // Transitions from any state let each trigger work whatever is playing: requireTalk leads
        // to talk and endTalk back to idle.
        ac.AddAnyStateTransition("talk").AddCondition(AnimatorConditionMode.If, 0, "requireTalk");
        ac.AddAnyStateTransition("idle").AddCondition(AnimatorConditionMode.If, 0, "endTalk");
        animator.runtimeAnimatorController = ac;
        skeleton = Child("skeleton", character).AddComponent<SkeletonGraphic>();
        // A caller that passes no skeleton data gets the tuvel asset.
        skeleton.skeletonData = skeletonData ?? SkeloLoader.LoadAsset("tuvel");

        bubble = Child("speechBubble", root);
        text = Child("bubbleText", bubble).AddComponent<RichText>();
        // The typewriter shares the text's object, the same arrangement that
        // DeruzaBubbleTextControllerTests uses.
        var typewriter = text.gameObject.AddComponent<DeruzaBubbleTextController>();
        image = Child("bubbleImage", bubble).AddComponent<RawImage>();
        // The spinner hangs from the root, not the bubble, so it can be visible while the bubble
        // is hidden.
        spinner = Child("loadingImage", root).AddComponent<Image>();
        var inputGo = Child("inputField", root);
        var label = Child("label", inputGo).AddComponent<RichText>();
        input = inputGo.AddComponent<InputField>();
        input.textComponent = label;

        var host = Child("DeruzaAIChatController", root);
        controller = host.AddComponent<DeruzaAIChatController>();
        controller.deruza = character;
        controller.speechBubble = bubble;
        controller.bubbleText = text;
        controller.bubbleTextController = typewriter;
        controller.bubbleImage = image;
        controller.loadingImage = spinner;
        controller.skeletonAnimation = skeleton;
        controller.inputField = input;
        controller.aiChatClient = client;
        controller.chatHistoryManager = history;
        // This must stay the last step: it wakes the controller, which by now has all the
        // references assigned above.
        root.SetActive(true);
    }

    static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// Gives an empty string both when the skeleton has no animation state and when the track
    /// reports no name, so a test can compare without a null check.
    /// </summary>
    public string TrackZero => skeleton.AnimationState?.GetCurrentAnimationName(0) ?? "";

    /// <summary>
    /// The constructor adds no CanvasGroup, so this can be read only once other code has put one on
    /// the bubble; before that it throws.
    /// </summary>
    public float BubbleAlpha => bubble.GetComponent<CanvasGroup>()!.alpha;
}
