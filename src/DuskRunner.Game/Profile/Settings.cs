using DuskRunner.Engine.Audio;
using DuskRunner.Engine.UI;
using static DuskRunner.Game.Profile.Captions;

namespace DuskRunner.Game.Profile;

/// <summary>
/// The settings panel on the object "Settings": music and effect volumes through the two mixers, the language row
/// and (on the title screen) the player's name for the leaderboard. What the player chose is kept in the settings
/// store when the panel closes, and comes back at the next start.
/// </summary>
public sealed class Settings : Engine.Scenes.Behaviour
{
    /// <summary>Keys of the choices in the settings store; the volumes are mixer levels in decibels.</summary>
    public const string MusicVolumeKey = "MusicVolume";
    public const string SoundFXVolumeKey = "SoundFXVolume";
    public const string LanguageKey = "Language";
    public const string PlayerNameKey = "PlayerName";

    /// <summary>Quietest level kept; a slider at 0 gives minus infinity, which is silence as well.</summary>
    private const float QuietestLevel = -80f;

    public AudioMixer? MusicMixer;
    public AudioMixer? SoundFXMixer;
    public Slider? musicSlider;
    public Slider? soundFXSlider;
    /// <summary>Caption of the language row (title only).</summary>
    public Text? LanguageText;
    /// <summary>Caption of the sound rows.</summary>
    public Text? SoundText;
    /// <summary>Caption of the okay button.</summary>
    public Text? OkayText;
    /// <summary>Caption of the name field (title only).</summary>
    public Text? PlayerNameText;
    /// <summary>The player's name for the leaderboard (title only).</summary>
    public InputField? PlayerNameInput;
    /// <summary>The languages offered, in cycling order.</summary>
    public List<string> Languages = new();
    /// <summary>Shows the current language value (title only).</summary>
    public Text? Language;
    /// <summary>The profile.</summary>
    public UIControllerTitle? uIControllerTitle;

    private bool shown;

    public override void Awake()
    {
        Languages.Add(UIControllerTitle.English);
        Languages.Add(UIControllerTitle.Turkish);
    }

    public override void Start()
    {
        uIControllerTitle = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
        musicSlider = Find(ObjectNames.MusicSlider)?.GetComponent<Slider>();
        soundFXSlider = Find(ObjectNames.SoundSlider)?.GetComponent<Slider>();
        if (MusicMixer is not null && MusicMixer.GetFloat(MixerNames.MusicVolume, out float music) && musicSlider is not null)
            musicSlider.SetValueWithoutNotify(TransformToSlider(music));
        if (SoundFXMixer is not null && SoundFXMixer.GetFloat(MixerNames.SoundFXVolume, out float fx) && soundFXSlider is not null)
            soundFXSlider.SetValueWithoutNotify(TransformToSlider(fx));
        shown = true;
        SoundText = Find(ObjectNames.SoundText)?.GetComponent<Text>();
        OkayText = Find(ObjectNames.OkayText)?.GetComponent<Text>();
        if (Find(ObjectNames.TierText) is not null) return;
        PlayerNameText = Find(ObjectNames.PlayerNameText)?.GetComponent<Text>();
        Language = Find(ObjectNames.LanguageOptionText)?.GetComponent<Text>();
        LanguageText = Find(ObjectNames.LanguageText)?.GetComponent<Text>();
        PlayerNameInput = Find(ObjectNames.InputFieldPlayerName)?.GetComponent<InputField>();
        if (PlayerNameInput is not null && PlayerNameInput.Text == "") PlayerNameInput.Text = Context.Store.GetString(PlayerNameKey);
        if (uIControllerTitle is null) return;
        DilDegistiAyarlar(uIControllerTitle.Language);
        if (Language is not null) Language.Content = uIControllerTitle.Language;
    }

    // Closing the panel (or leaving its scene) keeps what was chosen in it.
    public override void OnDisable()
    {
        if (shown) SaveChoices();
    }

    /// <summary>Keeps both volumes, the language and (on the title) the player's name in the settings store.</summary>
    public void SaveChoices()
    {
        if (MusicMixer is not null && MusicMixer.GetFloat(MixerNames.MusicVolume, out float music)) Keep(MusicVolumeKey, Level(music));
        if (SoundFXMixer is not null && SoundFXMixer.GetFloat(MixerNames.SoundFXVolume, out float fx)) Keep(SoundFXVolumeKey, Level(fx));
        if (uIControllerTitle is not null) Keep(LanguageKey, uIControllerTitle.Language);
        if (PlayerNameInput is not null) Keep(PlayerNameKey, PlayerNameInput.Text);
    }

    // The store rewrites its file on every change, so only what differs is written.
    private void Keep(string key, string value)
    {
        if (Context.Store.GetString(key, "\0") != value) Context.Store.SetString(key, value);
    }

    private static string Level(float decibels) =>
        MathF.Max(decibels, QuietestLevel).ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Puts the kept volumes back into the two mixers (at start, before any scene); unreadable values are ignored.</summary>
    public static void RestoreVolumes(Engine.Hosting.GameContext context)
    {
        Restore(context, MixerNames.Music, MixerNames.MusicVolume, MusicVolumeKey);
        Restore(context, MixerNames.SoundFX, MixerNames.SoundFXVolume, SoundFXVolumeKey);
    }

    private static void Restore(Engine.Hosting.GameContext context, string mixer, string parameter, string key)
    {
        if (!context.Store.HasKey(key)) return;
        if (!float.TryParse(context.Store.GetString(key), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float level)
            || !(level >= QuietestLevel && level <= 0f))
        {
            context.Log.Write($"Settings store: the kept {key} is no level; the default stays");
            return;
        }
        context.Audio.GetMixer(mixer)?.SetFloat(parameter, level);
    }

    /// <summary>The language the player chose last time, or null when none (or no language the game has) was kept.</summary>
    public static string? SavedLanguage(Engine.Hosting.GameContext context)
    {
        string language = context.Store.GetString(LanguageKey);
        return language is UIControllerTitle.English or UIControllerTitle.Turkish ? language : null;
    }

    /// <summary>Value-changed handler of the music slider.</summary>
    public void SetMusicVolume(float sliderValue) => MusicMixer?.SetFloat(MixerNames.MusicVolume, 20f * MathF.Log10(sliderValue));

    /// <summary>Value-changed handler of the effects slider.</summary>
    public void SetSoundFXVolume(float sliderValue) => SoundFXMixer?.SetFloat(MixerNames.SoundFXVolume, 20f * MathF.Log10(sliderValue));

    /// <summary>
    /// Maps a mixer level in decibels to the slider position that sets it (the inverse of the sliders' handlers),
    /// so a panel opened again shows, and leaves, the level as it was; the quietest level is the slider at 0.
    /// </summary>
    public static float TransformToSlider(float value)
    {
        // The mixer keeps its quietest level as a float a hair above it; the slider shows that as silence.
        if (!(value > QuietestLevel + 0.01f)) return 0f;
        // Rounded to a ten-thousandth, so a slider left at a quarter shows a quarter again, not 0.249999985.
        return (float)Math.Round(Math.Clamp(Math.Pow(10.0, value / 20.0), 0.0, 1.0), 4);
    }

    /// <summary>Right arrow of the language row.</summary>
    public void nextLang() => StepLanguage(+1);

    /// <summary>Left arrow of the language row.</summary>
    public void prevLang() => StepLanguage(-1);

    private void StepLanguage(int direction)
    {
        if (Language is null) return;
        int i = Languages.IndexOf(Language.Content);
        if (i < 0) return;
        int next = (i + direction + Languages.Count) % Languages.Count;
        if (uIControllerTitle is not null) uIControllerTitle.Language = Languages[next];
        Language.Content = Languages[next];
        // The panel reads in the language picked at once; the screen behind follows when the panel closes.
        DilDegistiAyarlar(Languages[next]);
    }

    /// <summary>Writes the panel's captions for <paramref name="dil"/> (language).</summary>
    public void DilDegistiAyarlar(string dil)
    {
        if (dil == UIControllerTitle.Turkish)
        {
            Set(LanguageText, "Diller");
            Set(SoundText, "Sesler");
            Set(OkayText, "Tamam");
            Set(PlayerNameText, "Oyuncu Adı");
        }
        else if (dil == UIControllerTitle.English)
        {
            Set(LanguageText, "Languages");
            Set(SoundText, "Sounds");
            Set(OkayText, "Okay");
            Set(PlayerNameText, "Player Name");
        }
    }
}
