namespace DuskRunner.Engine.Rendering;

/// <summary>How a transition condition tests its parameter. A trigger is tested with <see cref="If"/>.</summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less }
