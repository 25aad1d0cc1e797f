using System.Text;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>The window's typed characters for input fields; raylib hands each one out once.</summary>
internal static class UiRaylibInput
{
    private static readonly StringBuilder typed = new();

    public static string ReadCharacters()
    {
        typed.Clear();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c is >= 32 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        return typed.ToString();
    }
}
