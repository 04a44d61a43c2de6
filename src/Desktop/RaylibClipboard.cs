using Raylib_cs;
using Ringfall.Engine;

namespace Ringfall.Desktop;

/// <summary>
/// The desktop's own clipboard, through the window library: what the game copies ("Copy token")
/// can be pasted in any other program while the game runs. Reads and writes happen on the main
/// thread, as the window library wants.
/// </summary>
public sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? string.Empty;
        set
        {
            var text = value ?? string.Empty;
            // The window library takes a C string: a NUL would cut the text short, so none is passed on.
            Raylib.SetClipboardText(text.Replace("\0", string.Empty, StringComparison.Ordinal));
        }
    }
}
