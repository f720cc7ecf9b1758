/*
 * Tags a parameter's kind; its default is a float regardless.
 */
namespace DuskRunner.Engine.Rendering;

public enum AnimatorParameterType { Float, Bool, Trigger }
