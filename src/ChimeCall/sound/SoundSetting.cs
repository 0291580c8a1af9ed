// The mixer-based sound player's master, music and effect volumes in decibels, for this run only, told to observers on each change.
using ChimeCall.Framework.App;

namespace ChimeCall.Sound;

public static class SoundSetting
{
    public const float MIN_VOLUME = -80.0f;
    public const float MAX_VOLUME = 20.0f;

    private sealed class State
    {
        public float m_masterVolume;
        public float m_bgmVolume;
        public float m_sfxVolume;
        public Action<float>? onChangeMasterVol;
        public Action<float>? onChangeBGMVol;
        public Action<float>? onChangeSFXVol;
    }

    // Class-wide, but per engine runtime: every run (and every test runtime) starts at 0 dB with no observers.
    private static readonly RunState<State> state = new(_ => new State());

    private static State S => state.Current;

    public static Action<float>? onChangeMasterVol { get => S.onChangeMasterVol; set => S.onChangeMasterVol = value; }
    public static Action<float>? onChangeBGMVol { get => S.onChangeBGMVol; set => S.onChangeBGMVol = value; }
    public static Action<float>? onChangeSFXVol { get => S.onChangeSFXVol; set => S.onChangeSFXVol = value; }

    public static float MasterVolume
    {
        get => S.m_masterVolume;
        set
        {
            S.m_masterVolume = Limit(value);
            S.onChangeMasterVol?.Invoke(S.m_masterVolume);
        }
    }

    public static float BGMVolume
    {
        get => S.m_bgmVolume;
        set
        {
            S.m_bgmVolume = Limit(value);
            S.onChangeBGMVol?.Invoke(S.m_bgmVolume);
        }
    }

    public static float SFXVolume
    {
        get => S.m_sfxVolume;
        set
        {
            S.m_sfxVolume = Limit(value);
            S.onChangeSFXVol?.Invoke(S.m_sfxVolume);
        }
    }

    private static float Limit(float decibels) => Math.Clamp(decibels, MIN_VOLUME, MAX_VOLUME);
}
