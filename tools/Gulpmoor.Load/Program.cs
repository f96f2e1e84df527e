namespace Gulpmoor.Load;

internal static class LoadProgram
{
    public static int Main(string[] args) => 0;
}
