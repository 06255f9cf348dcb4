public enum SceneName
{
    [StringEnum("Home")] Home = 0,
    // The bubble-blowing game's scene: "bubble_game" is the alias of the scene "BubbleGame", which the loading
    // road takes as the one spelling.
    [StringEnum("bubble_game")] BubbleGame = 1,
}
