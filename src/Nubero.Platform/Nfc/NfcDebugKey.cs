using Nubero.Engine.UI;

namespace Nubero.Platform.Nfc;

/// <summary>
/// Put on the NFC reader screen: pressing <see cref="key"/> (F8) holds the sample tag to the desktop's reader, as if a
/// card came near, so the screen can be tried without NFC hardware.
/// </summary>
public sealed class NfcDebugKey : MonoBehaviour
{
    public KeyCode key = KeyCode.F8;

    protected override void Update()
    {
        if (!Nubero.Engine.UI.Input.GetKeyDown(key) || NfcService.Desktop is not { } nfc) return;
        var (uid, chip, data) = DesktopNfcAdapter.SampleTag;
        nfc.DeliverTag(uid, chip, data, force: true);
    }
}
