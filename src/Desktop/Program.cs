namespace Stackrun.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Stackrun");
        return 0;
    }
}
