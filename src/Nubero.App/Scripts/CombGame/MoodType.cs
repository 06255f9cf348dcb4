/// <summary>The character's mood in a comb round; it sets the icon's motion and the round's base score.</summary>
public enum MoodType
{
    Calm = 0,
    Happy = 1,
    Urgent = 2,
    Anxious = 3,
}
