namespace CornerShop.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: CornerShop.Bench <benchmark>");
        return 2;
    }
}
