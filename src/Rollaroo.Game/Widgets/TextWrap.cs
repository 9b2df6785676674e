namespace Rollaroo.Game.Widgets;

/// <summary>Breaks a text into lines of at most so many characters, at spaces, else after a slash (a long path), else anywhere.</summary>
public static class TextWrap
{
    public static string Lines(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var rest = word;
            while (rest.Length > 0)
            {
                string joined = line.Length == 0 ? rest : line + " " + rest;
                if (joined.Length <= width)
                {
                    line = joined;
                    rest = "";
                    continue;
                }

                if (line.Length > 0 && rest.Length <= width)
                {
                    lines.Add(line);
                    line = "";
                    continue;
                }

                // A word longer than a whole line: as much as fits on this one, broken after a slash where there is one.
                int room = line.Length == 0 ? width : width - line.Length - 1;
                if (room < 4)
                {
                    lines.Add(line);
                    line = "";
                    continue;
                }

                int cut = rest.LastIndexOf('/', Math.Min(room, rest.Length) - 1) + 1;
                if (cut <= 0)
                {
                    cut = room;
                }

                lines.Add(line.Length == 0 ? rest[..cut] : line + " " + rest[..cut]);
                line = "";
                rest = rest[cut..];
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }

        return string.Join('\n', lines);
    }
}
