namespace Tarnholm;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tarnholm");
        return 0;
    }
}
