/*
 * Logs what it finds and changes nothing in the layout. Start runs a coroutine that waits
 * diagnosticDelay seconds and then calls DiagnoseNow, which other code may also call directly.
 * DiagnoseNow first reports facts, one rectangle at a time through Describe, and then judges the
 * bottom bar against the canvas, the capture button against the bar, and the preview texture. The
 * public references must be set before the delay ends; a missing one is logged and the checks that
 * need it are skipped. ScreenSize is a separate helper that the diagnosis does not use.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// A developer aid on the camera page: a while after the page starts it logs the page's geometry and the camera
/// texture's state, then suggestions where a bar, the button or the preview looks wrong.
/// </summary>
public class CameraLayoutDiagnostics : MonoBehaviour
{
    public Canvas? canvas;
    public RectTransform? safeAreaRoot;
    public RectTransform? topBar;
    public RectTransform? previewArea;
    public RectTransform? bottomBar;
    public RectTransform? captureButton;
    public RawImage? cameraPreviewImage;
    /// <summary>
    /// In seconds. CameraPageAutoLayout sizes the bars two frames after its start, so a delay
    /// shorter than that would log the sizes from before the split.
    /// </summary>
    public float diagnosticDelay = 1f;

    protected override void Start() => StartCoroutine(DiagnoseLater());

    IEnumerator DiagnoseLater()
    {
        yield return new WaitForSeconds(diagnosticDelay);
        DiagnoseNow();
    }

    /// <summary>Screen size of a rectangle, measured from its corners.</summary>
    public static Vector2 ScreenSize(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var canvas = rect.GetComponentInParent<Canvas>();
        // A camera is passed only when the root canvas draws through one; otherwise null goes to
        // the conversion. The root is asked because a nested canvas takes its render mode from
        // there.
        var cam = canvas != null && canvas.rootCanvas.renderMode == RenderMode.ScreenSpaceCamera ? canvas.rootCanvas.worldCamera : null;
        // Corners 0 and 2 are diagonal opposites, so their difference on each axis gives width and
        // height; Abs makes the order of the two irrelevant.
        var a = RectTransformUtility.WorldToScreenPoint(cam, corners[0]);
        var b = RectTransformUtility.WorldToScreenPoint(cam, corners[2]);
        return new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    public void DiagnoseNow()
    {
        Debug.Log("==================== 相机页面布局诊断 ====================");
        Debug.Log($"[CameraLayoutDiagnostics] 屏幕: {Screen.width}x{Screen.height}, DPI: {Screen.dpi}, 安全区: {Screen.safeArea}");
        // This size is in the canvas's own units, while the line above gives screen pixels, so the
        // two differ when the canvas is scaled.
        if (canvas != null) Debug.Log($"[CameraLayoutDiagnostics] Canvas: {canvas.renderMode}, 尺寸: {((RectTransform)canvas.transform).rect.size}");
        else Debug.LogError("[CameraLayoutDiagnostics] 缺少 Canvas 引用");
        Describe("SafeAreaRoot", safeAreaRoot, true);
        Describe("TopBar", topBar, true);
        Describe("PreviewArea", previewArea, true);
        Describe("BottomBar", bottomBar, true);
        // The button is the one optional rectangle: if it is missing Describe gives a warning, not
        // an error.
        Describe("CaptureButton", captureButton, false);
        if (bottomBar != null && bottomBar.GetComponent<LayoutGroup>() != null)
            Debug.LogWarning("[CameraLayoutDiagnostics] 底部栏带有布局组，会覆盖手动布局");

        // Null both when the image reference is missing and when the image has no texture, so the
        // suggestions at the end need just one test for the two cases.
        var texture = cameraPreviewImage != null ? cameraPreviewImage.texture : null;
        if (cameraPreviewImage == null) Debug.LogError("[CameraLayoutDiagnostics] 缺少相机预览图引用");
        else if (texture == null) Debug.Log("[CameraLayoutDiagnostics] 预览图没有纹理");
        else
        {
            Debug.Log($"[CameraLayoutDiagnostics] 预览纹理: {texture.GetType().Name} {texture.width}x{texture.height}");
            if (texture is WebCamTexture cam) Debug.Log($"[CameraLayoutDiagnostics] 相机纹理: 播放中={cam.isPlaying}, 设备={cam.deviceName}");
        }
        // Looks at the image object alone. The fitter that CameraPageAutoLayout may add sits on
        // the preview area and is not reported here.
        if (cameraPreviewImage != null && cameraPreviewImage.GetComponent<AspectRatioFitter>() != null)
            Debug.LogWarning("[CameraLayoutDiagnostics] 预览图带有 AspectRatioFitter，可能导致拉伸");
        else if (cameraPreviewImage != null) Debug.Log("[CameraLayoutDiagnostics] ✅ 预览图没有 AspectRatioFitter");

        Debug.Log("==================== 诊断建议 ====================");
        if (bottomBar != null)
        {
            var page = bottomBar.GetComponentInParent<Canvas>()?.rootCanvas;
            float screenHeight = page != null ? ((RectTransform)page.transform).rect.height : 0f;
            // Both heights are local rect units, so the share does not depend on the canvas scale,
            // and Max keeps the divisor from being zero. The bar is sized from the safe area but
            // measured here against the whole canvas: with a safe area of 760 in a canvas of 814
            // the bar is about 206 high, a share of 25%, not 27%.
            float share = bottomBar.rect.height / Math.Max(1f, screenHeight);
            // Above 0.5 is an error and below 0.15 a warning; the two limits themselves count as
            // normal.
            if (share > 0.5f)
            {
                Debug.LogError(string.Format("[建议] 底部栏高度异常！占屏幕 {0:P0}（应该约 27%）", share));
                Debug.LogError("[建议] 检查 CameraPageAutoLayout.bottomBarHeightRatio");
                Debug.LogError("[建议] 检查底部栏的锚点是否被拉伸到整个屏幕");
            }
            else if (share < 0.15f) Debug.LogWarning(string.Format("[建议] 底部栏高度较小，占屏幕 {0:P0}（设计约 27%）", share));
            else Debug.Log(string.Format("[建议] ✅ 底部栏高度正常，占屏幕 {0:P0}", share));

            if (captureButton != null)
            {
                float size = captureButton.rect.width, bar = bottomBar.rect.height;
                // The upper limit moves with the bar, the lower one is a fixed 50. The upper is
                // tested first, so in a bar 50 high a button of 48 is reported as too large (48 >
                // 45), not as too small.
                if (size > 0.9f * bar)
                {
                    Debug.LogWarning(string.Format("[建议] 拍照按钮过大！尺寸 {0:F0}px，底部栏高度 {1:F0}px", size, bar));
                    Debug.LogWarning("[建议] 解决方案：减小 CameraBottomBarLayout.captureButtonSizeRatio");
                }
                else if (size < 50f) Debug.LogWarning(string.Format("[建议] 拍照按钮过小！尺寸 {0:F0}px", size));
                else Debug.Log(string.Format("[建议] ✅ 拍照按钮尺寸正常 {0:F0}px", size));
            }
        }
        // Only a WebCamTexture can be found not playing; any other texture type passes to the last
        // branch as normal.
        if (texture == null)
        {
            Debug.LogError("[建议] ❌ 相机未启动或纹理未绑定");
            Debug.LogError("[建议] 1. 确认 AndroidCameraController 已挂在页面上");
            Debug.LogError("[建议] 2. 确认相机权限已授予");
            Debug.LogError("[建议] 3. 确认 cameraPreviewImage 已指向预览图");
        }
        else if (texture is WebCamTexture { isPlaying: false }) Debug.LogError("[建议] ❌ 相机纹理未播放，请调用 Play()");
        else Debug.Log("[建议] ✅ 相机纹理正常");
    }

    /// <summary>
    /// Logs one rectangle, or its absence at the level that required selects. The anchors are
    /// printed with the position because anchoredPosition is measured from them and means little
    /// alone.
    /// </summary>
    static void Describe(string label, RectTransform? rect, bool required)
    {
        if (rect == null)
        {
            if (required) Debug.LogError($"[CameraLayoutDiagnostics] 缺少 {label} 引用");
            else Debug.LogWarning($"[CameraLayoutDiagnostics] 缺少 {label} 引用");
            return;
        }
        Debug.Log($"[CameraLayoutDiagnostics] {label}: 尺寸 {rect.rect.size}, 位置 {rect.anchoredPosition}, 锚点 {rect.anchorMin}-{rect.anchorMax}");
    }
}
