/// <summary>The app-init reply data, kept in <see cref="GlobalStore.appInitData"/> by the app-init client.</summary>
[Serializable]
public class AppInitData
{
}
