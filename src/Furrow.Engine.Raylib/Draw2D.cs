/*
 * Forwards 2D drawing calls to raylib and, while a list is set in Record, appends a Call holding
 * the arguments of each draw after it has been issued. Replay takes such a Call and issues the
 * same raylib draw from its fields, so every recording method and its case in Replay must agree on
 * which field holds which argument. Font loading, texture filters and text measuring are passed on
 * without being recorded. The list is shared static state that keeps draw order, and replaying in
 * that order keeps later shapes on top of earlier ones.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Furrow.Engine.Raylib;

/// <summary>
/// The raylib calls of the 2D pass (widgets, text, the immediate-mode interface, adverts), under the names raylib
/// gives them, so the drawers read as plain raylib code. When <see cref="Record"/> is set, each draw is also listed
/// there: the render benchmark replays the very same 2D calls without our layer.
/// </summary>
internal static unsafe class Draw2D
{
    /// <summary>What a recorded call draws.</summary>
    internal enum Kind
    {
        /// <summary>
        /// Rect is the destination, Source the part of the texture, A the origin that the rotation
        /// turns around, and F1 the rotation in degrees.
        /// </summary>
        Texture,
        Rectangle,
        /// <summary>
        /// F1 is the roundness here and for the outline below, which also keeps its line thickness
        /// in F2.
        /// </summary>
        RectangleRounded,
        RectangleRoundedLines,
        /// <summary>
        /// With no roundness to store, the thickness sits in F1, not in F2 as for the rounded
        /// outline.
        /// </summary>
        RectangleLines,
        /// <summary>
        /// Circles leave Rect empty: A is the centre and F1 the radius.
        /// </summary>
        Circle,
        CircleLines,
        GradientV,
        Line,
        /// <summary>
        /// A is the position, F1 the font size and F2 the spacing.
        /// </summary>
        Text,
    }

    /// <summary>One 2D draw with its arguments (which fields mean what depends on the kind).</summary>
    internal readonly record struct Call(Kind Kind, Rectangle Rect, Rectangle Source, Vector2 A, Vector2 B, float F1, float F2, int Segments,
        Color Color, Color Color2, Texture2D Texture, Font Font, byte[]? Text);

    /// <summary>When set, the 2D draws of the coming frames are listed here (the benchmark sets and clears it).</summary>
    public static List<Call>? Record { get; set; }

    /// <summary>
    /// This font belongs to raylib, unlike one from LoadFontEx, which the caller releases with
    /// UnloadFont.
    /// </summary>
    public static Font GetFontDefault() => RL.GetFontDefault();

    public static Font LoadFontEx(string fileName, int fontSize, int[] codepoints, int codepointCount) => RL.LoadFontEx(fileName, fontSize, codepoints, codepointCount);

    public static void SetTextureFilter(Texture2D texture, TextureFilter filter) => RL.SetTextureFilter(texture, filter);

    public static void UnloadFont(Font font) => RL.UnloadFont(font);

    public static Vector2 MeasureTextEx(Font font, sbyte* text, float fontSize, float spacing) => RL.MeasureTextEx(font, text, fontSize, spacing);

    public static void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        RL.DrawTexturePro(texture, source, dest, origin, rotation, tint);
        // When Record is null the arguments are not evaluated, so no Call is built. The Call holds
        // only the texture's handle, not its pixels, so the texture must stay loaded until the
        // last replay.
        Record?.Add(new Call(Kind.Texture, dest, source, origin, default, rotation, 0f, 0, tint, default, texture, default, null));
    }

    /// <summary>
    /// Goes through DrawRectangleRec, which does the recording; adding to the list here as well
    /// would replay the rectangle twice.
    /// </summary>
    public static void DrawRectangle(int posX, int posY, int width, int height, Color color) =>
        DrawRectangleRec(new Rectangle(posX, posY, width, height), color);

    public static void DrawRectangleRec(Rectangle rec, Color color)
    {
        RL.DrawRectangleRec(rec, color);
        Record?.Add(new Call(Kind.Rectangle, rec, default, default, default, 0f, 0f, 0, color, default, default, default, null));
    }

    public static void DrawRectangleRounded(Rectangle rec, float roundness, int segments, Color color)
    {
        RL.DrawRectangleRounded(rec, roundness, segments, color);
        Record?.Add(new Call(Kind.RectangleRounded, rec, default, default, default, roundness, 0f, segments, color, default, default, default, null));
    }

    public static void DrawRectangleRoundedLinesEx(Rectangle rec, float roundness, int segments, float lineThick, Color color)
    {
        RL.DrawRectangleRoundedLinesEx(rec, roundness, segments, lineThick, color);
        Record?.Add(new Call(Kind.RectangleRoundedLines, rec, default, default, default, roundness, lineThick, segments, color, default, default, default, null));
    }

    public static void DrawRectangleLinesEx(Rectangle rec, float lineThick, Color color)
    {
        RL.DrawRectangleLinesEx(rec, lineThick, color);
        Record?.Add(new Call(Kind.RectangleLines, rec, default, default, default, lineThick, 0f, 0, color, default, default, default, null));
    }

    public static void DrawRectangleGradientV(int posX, int posY, int width, int height, Color top, Color bottom)
    {
        RL.DrawRectangleGradientV(posX, posY, width, height, top, bottom);
        // The whole numbers are stored as floats and cast back in Replay, which is exact up to
        // 16,777,216.
        Record?.Add(new Call(Kind.GradientV, new Rectangle(posX, posY, width, height), default, default, default, 0f, 0f, 0, top, bottom, default, default, null));
    }

    public static void DrawCircleV(Vector2 center, float radius, Color color)
    {
        RL.DrawCircleV(center, radius, color);
        Record?.Add(new Call(Kind.Circle, default, default, center, default, radius, 0f, 0, color, default, default, default, null));
    }

    public static void DrawCircleLinesV(Vector2 center, float radius, Color color)
    {
        RL.DrawCircleLinesV(center, radius, color);
        Record?.Add(new Call(Kind.CircleLines, default, default, center, default, radius, 0f, 0, color, default, default, default, null));
    }

    public static void DrawLineEx(Vector2 startPos, Vector2 endPos, float thick, Color color)
    {
        RL.DrawLineEx(startPos, endPos, thick, color);
        Record?.Add(new Call(Kind.Line, default, default, startPos, endPos, thick, 0f, 0, color, default, default, default, null));
    }

    public static void DrawTextEx(Font font, sbyte* text, Vector2 position, float fontSize, float spacing, Color tint)
    {
        RL.DrawTextEx(font, text, position, fontSize, spacing, tint);
        // The pointer is only known to be valid during this call, so the bytes are copied for a
        // later replay.
        if (Record is { } r)
        {
            // Counts bytes up to the terminating zero, not characters: a two-byte UTF-8 letter
            // adds 2.
            int n = 0;
            while (text[n] != 0)
            {
                n++;
            }
            // The extra byte stays zero and ends the string: "Hi" gives n = 2 and a copy of 3
            // bytes. Empty text still gives one byte, so pinning it yields a valid pointer and not
            // null.
            byte[] copy = new byte[n + 1];
            new ReadOnlySpan<byte>(text, n).CopyTo(copy);
            r.Add(new Call(Kind.Text, default, default, position, default, fontSize, spacing, 0, tint, default, default, font, copy));
        }
    }

    /// <summary>Draws a recorded call again, straight through raylib (what a program without our layer would call).</summary>
    public static void Replay(in Call c)
    {
        // Calls raylib directly and not the methods above, so replaying adds nothing to Record,
        // even while a list is set.
        switch (c.Kind)
        {
            case Kind.Texture:
                // raylib takes the source before the destination, the reverse of their order in
                // Call; both are rectangles, so a swap would still compile.
                RL.DrawTexturePro(c.Texture, c.Source, c.Rect, c.A, c.F1, c.Color);
                break;
            case Kind.Rectangle:
                RL.DrawRectangleRec(c.Rect, c.Color);
                break;
            case Kind.RectangleRounded:
                RL.DrawRectangleRounded(c.Rect, c.F1, c.Segments, c.Color);
                break;
            case Kind.RectangleRoundedLines:
                RL.DrawRectangleRoundedLinesEx(c.Rect, c.F1, c.Segments, c.F2, c.Color);
                break;
            case Kind.RectangleLines:
                RL.DrawRectangleLinesEx(c.Rect, c.F1, c.Color);
                break;
            case Kind.GradientV:
                RL.DrawRectangleGradientV((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height, c.Color, c.Color2);
                break;
            case Kind.Circle:
                RL.DrawCircleV(c.A, c.F1, c.Color);
                break;
            case Kind.CircleLines:
                RL.DrawCircleLinesV(c.A, c.F1, c.Color);
                break;
            case Kind.Line:
                RL.DrawLineEx(c.A, c.B, c.F1, c.Color);
                break;
            // Handles Text, and would also catch a new kind that has no case of its own, drawing
            // it as text from a null pointer.
            default:
                // Pins the managed copy so that the garbage collector cannot move it while raylib
                // reads it.
                fixed (byte* p = c.Text)
                {
                    RL.DrawTextEx(c.Font, (sbyte*)p, c.A, c.F1, c.F2, c.Color);
                }
                break;
        }
    }
}
