/// <summary>One named material of a <see cref="Materials"/> list.</summary>
[Serializable]
public struct MaterialPair
{
    public string name;
    public Material? material;

    public MaterialPair(string name, Material? material)
    {
        this.name = name;
        this.material = material;
    }
}
