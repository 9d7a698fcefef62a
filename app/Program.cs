/*
 * Hands the arguments and console streams to CommandLineApp.Run and returns its result.
 */
namespace Corvale.Quenchway.App;

internal static class Program
{
    public static int Main(string[] args) => CommandLineApp.Run(args, Console.Out, Console.Error);
}
