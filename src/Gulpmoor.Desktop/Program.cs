using Raylib_cs;

namespace Gulpmoor.Desktop;

public static class Program
{
    public static int Main()
    {
        Raylib.InitWindow(1280, 720, Game.GameInfo.Title);
        Raylib.CloseWindow();
        return 0;
    }
}
