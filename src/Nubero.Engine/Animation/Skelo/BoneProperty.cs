namespace Nubero.Engine.Skelo;

/// <summary>Which part of a bone's local transform a timeline keys.</summary>
public enum BoneProperty
{
    Rotate,
    Translate,
    Scale,
    Shear,
}
