/// <summary>The process-wide holder of the framework's global helpers.</summary>
public class GlobalUtils : Singleton<GlobalUtils>
{
}
