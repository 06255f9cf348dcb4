namespace Nubero.LocalBackend;

/// <summary>The looks of the stand-in's map tiles, one per map source.</summary>
public enum TileStyle
{
    Road,
    RoadEnglish,
    Satellite,
    SatelliteRoads,
    Street,
}
