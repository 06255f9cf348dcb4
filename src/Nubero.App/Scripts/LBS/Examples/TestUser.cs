/// <summary>A sample person of the multi-user example.</summary>
[Serializable]
public sealed class TestUser
{
    public string userId = "";
    public string name = "";
    public double latitude;
    public double longitude;
}
