namespace DuskRunner.Game.Run;

/// <summary>The run screen's localisation, as the level label refreshes it.</summary>
public interface IRunLanguage
{
    /// <summary>Shows the run screen's texts in <paramref name="language"/> ("English" or "Turkce").</summary>
    void DilDegistiGame(string language);
}
