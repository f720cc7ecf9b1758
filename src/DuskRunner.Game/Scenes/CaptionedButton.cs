using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Scenes;

/// <summary>A button made by the interface kit together with its caption label.</summary>
public sealed record CaptionedButton(Button Button, Text Caption);
