using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>The framework's common wheel picker: a popup view around the picker dialog.</summary>
public sealed class CommonScrollPickerUI : UIView
{
    public ScrollPickerPanelController? controller;

    public ScrollPickerPanelController? Controller => controller;

    protected override UIPresenter CreatePresenter() => new PickerPresenter();

    /// <summary>Two lists with a separator go through the dialog's two-column form; everything else its general form.</summary>
    public void Show(PickerArgs args)
    {
        var dialog = controller!;
        var defaults = args.Defaults ?? Array.Empty<string>();
        if (args.Options.Length == 2 && !string.IsNullOrEmpty(args.Separator))
            dialog.ShowDouble(args.Options[0], args.Options[1], defaults.Length > 0 ? defaults[0] : "", defaults.Length > 1 ? defaults[1] : "", "", args.Separator);
        else
            dialog.Show(args.Options, defaults, "");
    }
}
