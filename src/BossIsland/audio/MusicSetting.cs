using Engine.Storage;

namespace BossIsland.Audio;

/// <summary>The "Music" switch kept in the obscured preference store.</summary>
public sealed class MusicSetting : IMusicSetting
{
    public const string Key = "Music";
    private readonly ObscuredPreferenceStore store;

    public MusicSetting(ObscuredPreferenceStore store) => this.store = store;

    public bool? Read() => store.HasKey(Key) ? store.GetBool(Key) : null;

    public void Write(bool on) => store.SetBool(Key, on);
}
