using Nubero.Engine.UI;

public static partial class ToolEx
{
    /// <summary>The image keeps its colour and takes the new alpha.</summary>
    public static void SetAlpha(Image image, float alpha)
    {
        var c = image.color;
        image.color = new Color(c.r, c.g, c.b, alpha);
    }

    /// <summary>Press progress as the fill amount: 0 for no press, at most 1 (a zero duration counts as done).</summary>
    public static void ChangeFillAmount(Image? image, float pressTimer, float pressDuration)
    {
        float ratio = pressTimer / pressDuration;
        float fill = pressTimer == 0f || ratio < 0f ? 0f : Math.Min(ratio, 1f);
        if (image != null) image.fillAmount = fill;
    }
}
