/// <summary>The mood of a diary day; <see cref="None"/> means none was chosen.</summary>
public enum AiDiaryMoodLevel
{
    None = 0,
    Speechless = 1,
    Flutter = 2,
    Relaxed = 3,
    Happy = 4,
    Calm = 5,
    Angry = 6,
    Worried = 7,
    Awesome = 8,
    Tired = 9,
    Unhappy = 10,
}
