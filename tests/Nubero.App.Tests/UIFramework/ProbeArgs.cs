/*
 * Carries a tag that ProbePresenter writes into its event list.
 */
using Nubero.UI;

namespace Nubero.App.Tests.UIFramework;

internal sealed record ProbeArgs(string tag) : IUIArgs;
