namespace Platform;

/// <summary>The kinds of immediate-mode drawing.</summary>
public enum GuiCommandKind { Box, Texture, Label, Button }

/// <summary>
/// One thing drawn by a GUI pass, in screen pixels (top-left origin): the rectangle, the clip it was drawn
/// under, and its text or image, with the colour the image is multiplied by (white: as it is). Headless runs keep
/// these so tests can check what was drawn.
/// </summary>
public readonly record struct GuiCommand(
    GuiCommandKind kind, Rect rect, Rect clip, string? text, Texture? texture, GuiStyle? style, string owner, Color tint);
