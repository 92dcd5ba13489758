namespace Skyward.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("skyward: the runner is being assembled; see README.md");
        return 2;
    }
}
