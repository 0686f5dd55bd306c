namespace Tiptoe.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Tiptoe");
        return 0;
    }
}
