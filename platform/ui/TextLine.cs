namespace Relay.Platform.Ui;

/// <summary>One laid-out line of a label: its text and advance width in canvas units.</summary>
public readonly record struct TextLine(string Text, float Width);
