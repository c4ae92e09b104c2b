using System.Globalization;
using System.Text.Json.Nodes;
using FreeCell.Platform;

namespace FreeCell.Tests.Window;

/// <summary>A window placement left in prefs.json before a start, as a player's last window.</summary>
public static class WindowSeeds
{
    /// <summary>
    /// A portrait window 547 × 972 (9:16 at 90 % of a 1080-high screen) centred on the screen, unless the
    /// data already names a window; the records in prefs.json stay as they are.
    /// </summary>
    public static void LeftPortrait(string dataDirectory, string screen)
    {
        var parts = screen.Split('x');
        int sw = int.Parse(parts[0], CultureInfo.InvariantCulture), sh = int.Parse(parts[1], CultureInfo.InvariantCulture);
        int h = (int)Math.Round(sh * 0.9), w = (int)Math.Round(h * 9.0 / 16);
        Leave(dataDirectory, new WindowPlacement((sw - w) / 2, (sh - h) / 2, w, h, false));
    }

    public static void Leave(string dataDirectory, WindowPlacement placement)
    {
        // data a test made unreadable or unwritable on purpose is left exactly as it is
        try
        {
            if (File.Exists(dataDirectory)) return;
            string path = Path.Combine(dataDirectory, PreferenceStore.FileName);
            JsonObject prefs;
            if (File.Exists(path))
            {
                if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject read) return;
                prefs = read;
            }
            else prefs = new JsonObject();
            if (prefs.Any(m => m.Key.StartsWith("Window.", StringComparison.Ordinal))) return;
            prefs[placement.Landscape ? "Window.Landscape" : "Window.Portrait"] = placement.ToString();
            prefs["Window.Orientation"] = placement.Landscape ? "landscape" : "portrait";
            Directory.CreateDirectory(dataDirectory);
            // written aside and renamed, so a disk that is full leaves the file as it was
            string aside = path + ".seed";
            try
            {
                File.WriteAllText(aside, prefs.ToJsonString());
                File.Move(aside, path, overwrite: true);
            }
            finally
            {
                if (File.Exists(aside)) File.Delete(aside);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException) { }
    }
}
