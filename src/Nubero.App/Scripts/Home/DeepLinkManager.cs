/// <summary>The scene singleton of incoming app links; found in the loaded scenes or created on first use.</summary>
public class DeepLinkManager : SingleMono<DeepLinkManager>
{
}
