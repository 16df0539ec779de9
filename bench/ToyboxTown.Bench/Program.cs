namespace ToyboxTown.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("usage: ToyboxTown.Bench <frame|draw>");
        return args.Length == 0 ? 0 : 2;
    }
}
