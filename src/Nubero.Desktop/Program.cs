namespace Nubero.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Nubero");
        return 0;
    }
}
