/*
 * Plays a scene's music and effects through audio sources that other code wires into its public
 * fields. OnCreated claims the singleton, reads the stored switch and scales the volumes;
 * OnFirstRun then brings the icon, the background source and the audio system's pause into line
 * with musicOn. The sound methods mostly go through Now or Delayed, which stay silent while
 * musicOn is false. MusicOnOff flips the switch during play and stores the new value.
 */
using Engine.Audio;
using Engine.Core;

namespace BossIsland.Audio;

/// <summary>Plays the scene's music and effects; the "Music" setting silences everything.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance;
    public AudioSource? basicAtkMusic;
    public AudioSource? coinkMusic;
    /// <summary>
    /// The position is the meaning: EnableSceneMusic takes slot 0 for the title scene and slot 1
    /// for the game scene. Being in this array also makes a source follow the music volume instead
    /// of the effects volume.
    /// </summary>
    public AudioSource?[] backgroundMusic = new AudioSource?[2];
    public AudioSource? hitMusic;
    public AudioSource? skill1Sound;
    public AudioSource? skill2Sound;
    public AudioSource? gameoverSound;
    public AudioSource? victorySound;
    public AudioSource? dashSound;
    public AudioSource? enemyAttackSound;
    public AudioSource? explosionSound;
    public AudioSource? loopingEnemyAttackSound;
    public AudioSource? basicBtnClickSound;
    public AudioSource? basicBtnClickSoundTwo;
    public AudioSource? basicBtnClickSoundThree;
    public AudioSource? successBtnClickSound;
    public AudioSource? failBtnClickSound;
    public bool musicOn = true;
    public SceneObject? musicOffIcon;

    /// <summary>Reads and writes the "Music" preference; absent means on.</summary>
    public IMusicSetting? Setting { get; set; }

    private AudioSystem? Output => Loop.GetSystem<AudioSystem>();

    /// <summary>Each source's own loudness, before the player's music and effects volumes.</summary>
    private readonly Dictionary<AudioSource, float> baseVolumes = new();

    protected override void OnCreated()
    {
        // An instance that fails the claim stops here, so it neither reads the setting nor touches
        // any volume.
        if (!ClaimSingleton(ref instance))
        {
            return;
        }

        // A Setting assigned beforehand wins over the loop's service. With no service at all the
        // switch counts as on, just as when nothing is stored.
        Setting ??= Loop.GetService<IMusicSetting>();
        musicOn = Setting?.Read() ?? true;
        var options = Data.GameOptions.Of(Loop);
        // Volumes are applied even when the switch is off, so the sources are already right when
        // the player turns it on.
        ApplyVolumes(options.MusicVolume, options.EffectsVolume);
    }

    /// <summary>
    /// Sets the music to <paramref name="musicPercent"/> and every other sound to <paramref name="effectsPercent"/>
    /// of its own loudness (0 to 100). Music already playing starts again at the new volume.
    /// </summary>
    public void ApplyVolumes(int musicPercent, int effectsPercent)
    {
        // Out-of-range percentages are clamped: 150 gives a factor of 1 and -5 gives 0.
        float music = Math.Clamp(musicPercent, 0, 100) / 100f;
        float effects = Math.Clamp(effectsPercent, 0, 100) / 100f;
        foreach (var source in Sources())
        {
            // The first call remembers the loudness a source came with, and later calls scale from
            // that instead of from the last result. A source of 0.8 goes to 0.4 at 50 percent and
            // back to 0.8 at 100; without the stored value it would stay at 0.4.
            if (!baseVolumes.TryGetValue(source, out float own))
            {
                own = source.Volume;
                baseVolumes[source] = own;
            }

            bool isMusic = Array.IndexOf(backgroundMusic, source) >= 0;
            float volume = own * (isMusic ? music : effects);
            // An unchanged volume skips the restart below, so applying the same options again does
            // not send the music back to its beginning.
            if (source.Volume == volume)
            {
                continue;
            }

            source.Volume = volume;
            if (isMusic && source.IsPlaying)
            {
                source.Play();
            }
        }
    }

    private IEnumerable<AudioSource> Sources()
    {
        // An effect missing from this list is never reached by ApplyVolumes, so a new effect field
        // has to be added here too. Unwired fields are skipped.
        AudioSource?[] all =
        {
            basicAtkMusic, coinkMusic, hitMusic, skill1Sound, skill2Sound, gameoverSound, victorySound, dashSound, enemyAttackSound,
            explosionSound, loopingEnemyAttackSound, basicBtnClickSound, basicBtnClickSoundTwo, basicBtnClickSoundThree,
            successBtnClickSound, failBtnClickSound,
        };
        foreach (var s in backgroundMusic)
        {
            if (s != null)
            {
                yield return s;
            }
        }

        foreach (var s in all)
        {
            if (s != null)
            {
                yield return s;
            }
        }
    }

    protected override void OnFirstRun()
    {
        if (musicOffIcon != null)
        {
            MusicIconInitializer();
        }

        // The audio system belongs to the loop, not to the scene, so its pause is set explicitly
        // in both cases instead of relying on what an earlier scene left.
        if (musicOn)
        {
            Output?.SetPaused(false);
            EnableSceneMusic();
        }
        else
        {
            DisableAllMusic();
            Output?.SetPaused(true);
        }
    }

    private void EnableSceneMusic()
    {
        // Any other scene name gives -1 and enables nothing. The checks below also cover a shorter
        // array and an empty slot.
        var index = Loop.ActiveSceneName switch
        {
            "TitleScene" => 0,
            "GameScene" => 1,
            _ => -1,
        };
        if (index >= 0 && index < backgroundMusic.Length && backgroundMusic[index] is { } source)
        {
            source.Enabled = true;
        }
    }

    private void DisableAllMusic()
    {
        foreach (var source in backgroundMusic)
        {
            if (source != null)
            {
                source.Enabled = false;
            }
        }
    }

    public void BasicAtkMusicOn() => Delayed(basicAtkMusic, 0.4f);

    public void CoinMusicOn() => Delayed(coinkMusic, 0.2f);

    public void EnemeyAttackMusicOn(float delayTime) => Delayed(enemyAttackSound, delayTime);

    /// <summary>
    /// Names must match exactly, including case; null or an unknown name plays nothing.
    /// </summary>
    public void SoundActivate(string? a)
    {
        switch (a)
        {
            case "skill1sound":
                Delayed(skill1Sound, 0.35f);
                break;
            case "skill2sound":
                Delayed(skill2Sound, 0.4f);
                break;
            case "dashsound":
                Delayed(dashSound, 0.2f);
                break;
        }
    }

    public void GameOverSoundOn() => Delayed(gameoverSound, 1f);

    public void VictorySoundOn() => Delayed(victorySound, 1f);

    public void HitMusicOn() => Delayed(hitMusic, 0.1f);

    public void ExplosionSound() => Now(explosionSound);

    /// <summary>
    /// Unlike EnemeyAttackMusicOn this acts at once, and the caller ends the sound with a second
    /// call passing false.
    /// </summary>
    public void LoopingEnemySound(bool enable)
    {
        if (!musicOn || loopingEnemyAttackSound == null)
        {
            return;
        }

        if (enable)
        {
            loopingEnemyAttackSound.Play();
        }
        else
        {
            loopingEnemyAttackSound.Stop();
        }
    }

    public void BasicBtnClickSound() => Now(basicBtnClickSound);

    public void BasicBtnClickSoundTwo() => Now(basicBtnClickSoundTwo);

    public void BasicBtnClickSoundThree() => Now(basicBtnClickSoundThree);

    public void SuccessBtnClickSound() => Now(successBtnClickSound);

    public void FailBtnClickSound() => Now(failBtnClickSound);

    public void MusicOnOff()
    {
        // Without a wired icon the whole toggle is skipped: the switch, the stored value and the
        // output all stay as they are.
        if (musicOffIcon == null)
        {
            return;
        }

        if (musicOn)
        {
            // The field, icon, stored value, output pause and background sources change together
            // here; leaving one out would make the icon or the next start disagree with what is
            // heard.
            musicOn = false;
            musicOffIcon.SetActive(true);
            Setting?.Write(false);
            Output?.SetPaused(true);
            DisableAllMusic();
        }
        else
        {
            musicOn = true;
            musicOffIcon.SetActive(false);
            Setting?.Write(true);
            Output?.SetPaused(false);
            EnableSceneMusic();
        }
    }

    /// <summary>
    /// The icon marks silence, so it shows exactly when musicOn is false.
    /// </summary>
    public void MusicIconInitializer() => musicOffIcon?.SetActive(!musicOn);

    /// <summary>Stops the background music once a fight is decided; the sources stay enabled.</summary>
    public void MusicOffAfterVictoryOrGameOver()
    {
        // musicOn is left alone, so the victory or game-over sound can still be heard after the
        // music stops.
        foreach (var source in backgroundMusic)
        {
            source?.Stop();
        }
    }

    private void Now(AudioSource? source)
    {
        if (musicOn)
        {
            source?.Play();
        }
    }

    /// <summary>
    /// The switch is checked when the sound is requested, not when the delay ends. Each call starts
    /// its own routine, so two requests lead to two separate plays.
    /// </summary>
    private void Delayed(AudioSource? source, float delay)
    {
        if (!musicOn || source == null)
        {
            return;
        }

        StartRoutine(PlayAfter(source, delay));
    }

    private static IEnumerator<Wait> PlayAfter(AudioSource source, float delay)
    {
        yield return Wait.ForSeconds(delay);
        // The source may be destroyed during the wait, for example with its scene, so it is
        // checked again before playing.
        if (source.IsAlive)
        {
            source.Play();
        }
    }
}

/// <summary>The stored "Music" switch.</summary>
public interface IMusicSetting
{
    /// <summary>The stored value, or null when none is stored.</summary>
    bool? Read();

    /// <summary>
    /// Pass true for sound on.
    /// </summary>
    void Write(bool on);
}
