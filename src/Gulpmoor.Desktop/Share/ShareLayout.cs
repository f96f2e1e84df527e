using System.Numerics;

namespace Gulpmoor.Desktop;

/// <summary>Where the share sheet puts its parts for a window size: the picture on the left, subject and text on the
/// right, four offers in two rows at the foot and a status line under them.</summary>
public sealed record ShareLayout(float Unit, Box Panel, Box Header, Box Picture, Box Text, Box Status, IReadOnlyList<Box> Offers)
{
    /// <summary>Platform text keys of the offers' captions, in the order of <see cref="Offers"/>.</summary>
    public static readonly IReadOnlyList<string> Captions = ["platform_share_save_copy", "platform_share_copy_text", "platform_share_open_folder", "platform_close"];

    public const int SaveCopy = 0, CopyText = 1, OpenFolder = 2, Close = 3;

    public static ShareLayout For(int width, int height)
    {
        var u = MathF.Max(0.5f, MathF.Min(width / 1280f, height / 720f));
        var w = MathF.Min(1000 * u, width * 0.94f);
        var h = MathF.Min(600 * u, height * 0.94f);
        var panel = new Box((width - w) / 2, (height - h) / 2, w, h);
        var header = new Box(panel.X, panel.Y, w, 72 * u);
        var pad = 26 * u;
        var button = new Vector2((w - 3 * pad) / 2, 56 * u);
        var gap = 14 * u;
        var status = new Box(panel.X + pad, panel.Bottom - pad - 30 * u, w - 2 * pad, 30 * u);
        var row2 = status.Y - 10 * u - button.Y;
        var row1 = row2 - gap - button.Y;
        var left = panel.X + pad;
        var right = left + button.X + pad;
        Box[] offers =
        [
            new(left, row1, button.X, button.Y), new(right, row1, button.X, button.Y),
            new(left, row2, button.X, button.Y), new(right, row2, button.X, button.Y),
        ];
        var bodyTop = header.Bottom + pad;
        var bodyHeight = MathF.Max(40 * u, row1 - pad - bodyTop);
        var pictureWidth = MathF.Min((w - 3 * pad) * 0.58f, bodyHeight * 16f / 9f);
        var picture = new Box(left, bodyTop, pictureWidth, bodyHeight);
        var text = new Box(picture.Right + pad, bodyTop, panel.Right - pad - (picture.Right + pad), bodyHeight);
        return new ShareLayout(u, panel, header, picture, text, status, offers);
    }
}
