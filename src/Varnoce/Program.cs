namespace Varnoce;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Varnoce");
        return 0;
    }
}
