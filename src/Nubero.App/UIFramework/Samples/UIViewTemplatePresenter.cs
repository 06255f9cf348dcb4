/*
 * Overrides nothing, so the empty hooks of UIPresenter apply.
 */
namespace Nubero.UI;

public sealed class UIViewTemplatePresenter : UIPresenter
{
}
