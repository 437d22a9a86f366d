namespace CafeCarry.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Cafe Carry");
        return 0;
    }
}
