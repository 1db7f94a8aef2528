using System.Runtime.InteropServices;
using Ringfire.Engine.UI;
using RaylibApi = Raylib_cs.Raylib;

namespace Ringfire.Engine.Raylib;

/// <summary>The system clipboard through the window; needs the window open.</summary>
public sealed unsafe class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        sbyte* text = RaylibApi.GetClipboardText();
        return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }

    public void SetText(string text) => RaylibApi.SetClipboardText(text);
}
