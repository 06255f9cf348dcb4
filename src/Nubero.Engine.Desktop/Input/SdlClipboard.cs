using Nubero.Engine.UI;
using static SDL.SDL3;

namespace Nubero.Engine.Desktop;

/// <summary>The system clipboard through SDL, for input fields' copy, cut and paste.</summary>
public sealed class SdlClipboard : ITextClipboard
{
    public string GetText()
    {
        try { return SDL_HasClipboardText() ? SDL_GetClipboardText() ?? "" : ""; }
        catch (Exception e)
        {
            Debug.LogWarning($"[SdlClipboard] 读取剪贴板失败: {e.Message}");
            return "";
        }
    }

    public void SetText(string text)
    {
        if (!SDL_SetClipboardText(text ?? "")) Debug.LogWarning($"[SdlClipboard] 写入剪贴板失败: {SDL_GetError()}");
    }
}
