public enum SceneName
{
    [StringEnum("Home")] Home = 0,
    // One name for the bubble-blowing game's scene: the one the music table uses. "bubble_game" is an alias.
    [StringEnum("BubbleGame")] BubbleGame = 1,
}
