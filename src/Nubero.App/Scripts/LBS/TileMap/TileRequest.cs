/// <summary>One tile the preloader still has to load.</summary>
public readonly record struct TileRequest(int x, int y, int zoom, bool isPriority = false);
