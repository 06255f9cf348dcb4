using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>Draws an input field's selection highlight (behind its text) and caret, over the label's rect.</summary>
internal sealed class InputFieldCaret : Graphic
{
    [SerializeField] internal InputField? field;
    readonly List<Rect> rects = new();

    InputFieldCaret() { }

    protected override void LateUpdate()
    {
        // Follow the label's placement so that layout coordinates line up.
        var label = field?.labelGraphic;
        if (label == null) return;
        var src = label.rectTransform;
        var rt = rectTransform;
        rt.SetPlacement(src.anchorMin, src.anchorMax, src.anchoredPosition, src.sizeDelta);
        rt.pivot = src.pivot;
        if (rt.localRotation != src.localRotation) rt.localRotation = src.localRotation;
        if (rt.localScale != src.localScale) rt.localScale = src.localScale;
        // Drawn again only when what it shows changed (a blink, a caret move, a selection, typing), so a
        // focused field at rest leaves the frame as it was between blinks.
        var f = field!;
        var e = f.editState;
        var shown = HashCode.Combine(f.isFocused, f.caretVisible, e.displayFocus, e.hasSelection ? (e.selectionStart, e.selectionEnd) : (-1, -1),
            e.isComposing ? e.compositionText : null, label.text, label.scrollOffset, HashCode.Combine(f.caretColor, f.selectionColor, f.caretWidth));
        if (shown != lastShown) SetVerticesDirty();
        lastShown = shown;
    }

    int lastShown;

    protected internal override void OnDraw(UIDrawContext ctx)
    {
        var f = field;
        var label = f?.labelGraphic;
        if (f == null || label == null || !f.isFocused || ctx.maskPass) return;
        var l = label.ForceMeshUpdate();
        var r = GetPixelAdjustedRect();
        var canvas = ctx.canvas;
        int save = canvas.Save();
        var area = UIMath.ToSkia(r);
        canvas.ClipRect(area, SKClipOperation.Intersect, true);
        var off = label.scrollOffset;
        canvas.Translate(area.Left - off.X, area.Top - off.Y);
        var edit = f.editState;
        if (edit.hasSelection)
        {
            rects.Clear();
            l.GetSelectionRects(edit.StringToDisplay(edit.selectionStart), edit.StringToDisplay(edit.selectionEnd), rects);
            var paint = ctx.Paint(f.selectionColor);
            foreach (var s in rects) canvas.DrawRect(new SKRect(s.xMin, s.yMin, s.xMax, s.yMax), paint);
        }
        else if (edit.isComposing)
        {
            // Underline the composition so the user sees what is not committed yet.
            int start = edit.StringToDisplay(edit.compositionStringPosition);
            int end = start + System.Globalization.StringInfo.ParseCombiningCharacters(edit.compositionText).Length;
            rects.Clear();
            l.GetSelectionRects(start, end, rects);
            var paint = ctx.Paint(f.caretColor);
            foreach (var s in rects) canvas.DrawRect(new SKRect(s.xMin, s.yMax - 2f, s.xMax, s.yMax), paint);
        }
        if (f.caretVisible)
        {
            var c = l.GetCaretRect(edit.displayFocus);
            canvas.DrawRect(new SKRect(c.x, c.yMin, c.x + f.caretWidth, c.yMax), ctx.Paint(f.caretColor));
        }
        canvas.RestoreToCount(save);
    }
}
