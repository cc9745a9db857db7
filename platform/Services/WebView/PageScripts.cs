namespace Platform.Services.WebView;

/// <summary>A script element of a page: its inline code, or the address in its src; and the line it starts on.</summary>
internal readonly record struct PageScript(string? Source, string Code, int Line);

/// <summary>
/// Finds a page's script elements in document order, as a browser runs them: comments are skipped, the text of a
/// script runs to the first "&lt;/script" (in any case), and elements whose type is not JavaScript (data blocks,
/// templates) are left alone. A script element that is never closed makes the page unusable.
/// </summary>
internal static class PageScripts
{
    private static readonly string[] JavaScriptTypes =
        ["", "text/javascript", "application/javascript", "application/ecmascript", "text/ecmascript"];

    /// <exception cref="FormatException">A script element is not closed.</exception>
    public static List<PageScript> Find(string html)
    {
        var scripts = new List<PageScript>();
        int i = 0;
        while (i < html.Length)
        {
            int open = html.IndexOf('<', i);
            if (open < 0)
            {
                break;
            }

            if (string.CompareOrdinal(html, open, "<!--", 0, 4) == 0)
            {
                int close = html.IndexOf("-->", open + 4, StringComparison.Ordinal);
                i = close < 0 ? html.Length : close + 3;
                continue;
            }

            if (!IsScriptTag(html, open))
            {
                i = open + 1;
                continue;
            }

            int tagEnd = TagEnd(html, open + 7);
            int line = LineOf(html, open);
            if (tagEnd < 0)
            {
                throw new FormatException($"the script element on line {line} is not closed");
            }

            Dictionary<string, string> attributes = Attributes(html.AsSpan(open + 7, tagEnd - open - 7));
            int end = html.IndexOf("</script", tagEnd + 1, StringComparison.OrdinalIgnoreCase);
            if (end < 0)
            {
                throw new FormatException($"the script element on line {line} is not closed");
            }

            string type = attributes.TryGetValue("type", out string? t) ? t.Trim().ToLowerInvariant() : string.Empty;
            if (Array.IndexOf(JavaScriptTypes, type) >= 0)
            {
                attributes.TryGetValue("src", out string? source);
                scripts.Add(new PageScript(string.IsNullOrWhiteSpace(source) ? null : source.Trim(), html[(tagEnd + 1)..end], line));
            }

            int after = html.IndexOf('>', end);
            i = after < 0 ? html.Length : after + 1;
        }

        return scripts;
    }

    private static bool IsScriptTag(string html, int open) =>
        open + 7 <= html.Length
        && html.AsSpan(open + 1, 6).Equals("script", StringComparison.OrdinalIgnoreCase)
        && (open + 7 == html.Length || html[open + 7] is '>' or '/' || char.IsWhiteSpace(html[open + 7]));

    /// <summary>The index of the '&gt;' closing a start tag, skipping quoted attribute values; -1 when there is none.</summary>
    private static int TagEnd(string html, int from)
    {
        char quote = '\0';
        for (int i = from; i < html.Length; i++)
        {
            char c = html[i];
            if (quote != '\0')
            {
                if (c == quote)
                {
                    quote = '\0';
                }
            }
            else if (c is '"' or '\'')
            {
                quote = c;
            }
            else if (c == '>')
            {
                return i;
            }
        }

        return -1;
    }

    private static Dictionary<string, string> Attributes(ReadOnlySpan<char> tag)
    {
        var attributes = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        int i = 0;
        while (i < tag.Length)
        {
            while (i < tag.Length && (char.IsWhiteSpace(tag[i]) || tag[i] == '/'))
            {
                i++;
            }

            int nameStart = i;
            while (i < tag.Length && !char.IsWhiteSpace(tag[i]) && tag[i] is not ('=' or '/'))
            {
                i++;
            }

            if (i == nameStart)
            {
                break;
            }

            string name = tag[nameStart..i].ToString();
            string value = string.Empty;
            if (i < tag.Length && tag[i] == '=')
            {
                i++;
                if (i < tag.Length && tag[i] is '"' or '\'')
                {
                    char quote = tag[i++];
                    int valueStart = i;
                    while (i < tag.Length && tag[i] != quote)
                    {
                        i++;
                    }

                    value = tag[valueStart..i].ToString();
                    i++;
                }
                else
                {
                    int valueStart = i;
                    while (i < tag.Length && !char.IsWhiteSpace(tag[i]))
                    {
                        i++;
                    }

                    value = tag[valueStart..i].ToString();
                }
            }

            attributes.TryAdd(name, value);
        }

        return attributes;
    }

    private static int LineOf(string html, int index) => html.AsSpan(0, index).Count('\n') + 1;
}
