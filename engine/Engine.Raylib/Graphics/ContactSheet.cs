using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.Graphics;

/// <summary>Lays screenshots out as one labelled grid picture, for a person to see a whole run at a glance.</summary>
public static class ContactSheet
{
    public const int CELL_WIDTH = 240;
    public const int LABEL_HEIGHT = 28;
    private const int GAP = 8;
    private const int LABEL_FONT_SIZE = 20;

    /// <summary>
    /// Writes <paramref name="outputPath"/> with the pictures in reading order, <paramref name="columns"/> per row,
    /// each scaled to <see cref="CELL_WIDTH"/> pixels wide with its label under it. False if nothing could be read or
    /// the file was not written.
    /// </summary>
    public static bool Write(IReadOnlyList<(string Label, string Path)> shots, string outputPath, int columns = 4)
    {
        var images = new List<(string Label, Image Image)>();
        try
        {
            foreach (var (label, path) in shots)
            {
                var image = Rl.LoadImage(path);
                if (image.Width > 0 && image.Height > 0)
                {
                    images.Add((label, image));
                }
            }
            if (images.Count == 0)
            {
                return false;
            }
            var cellHeight = images.Max(static i => i.Image.Height * CELL_WIDTH / i.Image.Width);
            columns = Math.Clamp(columns, 1, images.Count);
            var rows = (images.Count + columns - 1) / columns;
            var sheet = Rl.GenImageColor(GAP + columns * (CELL_WIDTH + GAP), GAP + rows * (cellHeight + LABEL_HEIGHT + GAP), new Color(24, 24, 28, 255));
            try
            {
                for (var i = 0; i < images.Count; i++)
                {
                    var (label, image) = images[i];
                    var x = GAP + i % columns * (CELL_WIDTH + GAP);
                    var y = GAP + i / columns * (cellHeight + LABEL_HEIGHT + GAP);
                    var height = image.Height * CELL_WIDTH / image.Width;
                    Rl.ImageDraw(ref sheet, image, new Rectangle(0, 0, image.Width, image.Height), new Rectangle(x, y, CELL_WIDTH, height), Color.White);
                    Rl.ImageDrawText(ref sheet, $"{i + 1}. {label}", x, y + cellHeight + 4, LABEL_FONT_SIZE, Color.RayWhite);
                }
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outputPath))!);
                return Rl.ExportImage(sheet, outputPath);
            }
            finally
            {
                Rl.UnloadImage(sheet);
            }
        }
        finally
        {
            foreach (var (_, image) in images)
            {
                Rl.UnloadImage(image);
            }
        }
    }
}
