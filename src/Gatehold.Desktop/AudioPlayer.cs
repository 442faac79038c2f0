using System.Diagnostics;

namespace Gatehold.Desktop;

/// <summary>
/// Plays the game's sound cues and the music loop through the audio device. The sounds are synthesised
/// when the device opens; without a device it stays silent (one log line says so) and every cue is
/// only counted. Volumes and mute are read from the player's settings each frame, so changes apply at once.
/// </summary>
internal sealed unsafe class AudioPlayer : ISoundOut, IDisposable
{
    private const int MusicChunkFrames = 8192;

    private readonly UserSettings settings;
    private readonly SilentSoundOut counted = new();
    private readonly Sound[][] voices = new Sound[SoundCues.Count][];
    private readonly VoiceLimiter? limiter;
    private readonly short[] music = [];
    private readonly short[] chunk = new short[MusicChunkFrames];
    private AudioStream stream;
    private int musicAt;
    private float musicGainSet = -1f;
    private bool open;

    // What the opening has to say, written to the game's log once it is open (the device may open before it).
    private readonly List<string> notes = [];

    private AudioPlayer(UserSettings settings)
    {
        this.settings = settings;
        NativeLogs.QuietAlsa();
        Raylib.InitAudioDevice();
        if (NativeLogs.AlsaLines > 0)
        {
            notes.Add($"audio: {NativeLogs.AlsaLines} messages of the sound system left out of the console");
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            notes.Add("audio: no sound device; the game is silent");
            return;
        }

        open = true;
        var clock = Stopwatch.StartNew();
        var bank = SoundBank.Build();
        foreach (var cue in Enum.GetValues<Sfx>())
        {
            var pcm = SoundSynth.ToPcm16(bank.Effect(cue));
            Sound sound;
            fixed (short* p = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                sound = Raylib.LoadSoundFromWave(wave);
            }

            var set = new Sound[VoiceLimiter.VoicesOf(cue)];
            set[0] = sound;
            for (var i = 1; i < set.Length; i++)
            {
                set[i] = Raylib.LoadSoundAlias(sound);
            }

            voices[(int)cue] = set;
        }

        limiter = new VoiceLimiter(bank.Lengths());
        music = SoundSynth.ToPcm16(bank.Music);
        Raylib.SetAudioStreamBufferSizeDefault(MusicChunkFrames);
        stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        Update();
        Raylib.PlayAudioStream(stream);
        notes.Add($"audio: device ready; {SoundCues.Count} sounds and {music.Length / (float)SoundSynth.SampleRate:0.#} s of music made in {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// Opens the audio device and makes the sounds on a pool thread, beside the window's opening and the
    /// game's start (they were the last wait before the first frame); never fails (without a device the game
    /// is silent). <see cref="WriteNotes"/> logs what it found once the game's log is open.
    /// </summary>
    public static Task<AudioPlayer> OpenAhead(UserSettings settings) => Task.Run(() => new AudioPlayer(settings));

    /// <summary>Writes what the opening found to the log.</summary>
    public void WriteNotes(GameLog log)
    {
        foreach (var note in notes)
        {
            log.Info(note);
        }

        notes.Clear();
    }

    public bool Audible => open;

    /// <summary>Cues raised so far, heard or not.</summary>
    public SilentSoundOut Counted => counted;

    public void Play(Sfx cue)
    {
        counted.Play(cue);
        if (!open || limiter == null || !limiter.TryStart(cue, Raylib.GetTime(), out var v))
        {
            return;
        }

        var gain = settings.EffectsGain * GainOf(cue);
        if (gain <= 0f)
        {
            return;
        }

        var sound = voices[(int)cue][v];
        Raylib.SetSoundVolume(sound, gain);
        Raylib.PlaySound(sound);
    }

    /// <summary>Once a frame: keeps the music fed and at its volume.</summary>
    public void Update()
    {
        if (!open || music.Length == 0)
        {
            return;
        }

        var gain = settings.MusicGain;
        if (gain != musicGainSet)
        {
            Raylib.SetAudioStreamVolume(stream, gain);
            musicGainSet = gain;
        }

        while (Raylib.IsAudioStreamProcessed(stream))
        {
            for (var i = 0; i < chunk.Length; i++)
            {
                chunk[i] = music[musicAt];
                musicAt = musicAt + 1 == music.Length ? 0 : musicAt + 1;
            }

            fixed (short* p = chunk)
            {
                Raylib.UpdateAudioStream(stream, p, chunk.Length);
            }
        }
    }

    /// <summary>Frequent sounds sit lower in the mix.</summary>
    private static float GainOf(Sfx cue) => cue switch
    {
        Sfx.Shot => 0.45f,
        Sfx.Hit => 0.5f,
        Sfx.Button => 0.7f,
        Sfx.Coin => 0.7f,
        _ => 1f,
    };

    public void Dispose()
    {
        if (open)
        {
            open = false;
            Raylib.UnloadAudioStream(stream);
            foreach (var set in voices)
            {
                if (set == null)
                {
                    continue;
                }

                for (var i = set.Length - 1; i >= 1; i--)
                {
                    Raylib.UnloadSoundAlias(set[i]);
                }

                Raylib.UnloadSound(set[0]);
            }

            Raylib.CloseAudioDevice();
        }
        else if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }
    }
}
