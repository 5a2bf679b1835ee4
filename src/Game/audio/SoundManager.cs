using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>The sound catalogue and the one place the game plays sounds from, by kind and name.</summary>
/// <remarks>
/// Every sound gets its own audio source on this object when the manager is created. A lookup takes the first group
/// of the kind and in it the first sound of the name; an unknown kind or name does nothing and says nothing, since
/// the catalogue is content and a missing effect must never stop the game.
/// </remarks>
public sealed class SoundManager : Behaviour
{
    /// <summary>The catalogue: groups of sounds, one kind each, in order.</summary>
    public List<ObjectSound> listObject = new();

    /// <summary>The registered manager, reached by every caller.</summary>
    public static SoundManager? instance;

    static SoundManager() => GameSession.RegisterReset(static () => instance = null);

    /// <summary>Registers the first manager (which then survives scene loads) and gives every sound its audio source.</summary>
    /// <remarks>A second manager still makes its own sources but is never registered, and nothing is destroyed.</remarks>
    protected override void OnCreate()
    {
        if (instance is null || instance.IsDestroyed)
        {
            instance = this;
            Scene.MarkSurvivesSceneLoads(SceneObject);
        }
        AddAudioSourceForEachSound();
    }

    /// <summary>Starts the sound from the beginning, unless it is playing already; then nothing changes.</summary>
    public void Play(TypeSFX _type, string _name)
    {
        var sound = Find(_type, _name);
        if (sound is null) return;
        var source = SourceOf(sound);
        if (source.IsPlaying) return;
        source.Play();
    }

    /// <summary>Starts a sound of the kind's group drawn at random, from the beginning even when it is playing.</summary>
    public void PlayRandom(TypeSFX _type)
    {
        var track = FindGroup(_type)?.track;
        if (track is null || track.Count == 0) return;
        SourceOf(track[Scene.Random.Range(0, track.Count)]).Play();
    }

    /// <summary>Stops the sound, if the catalogue has it.</summary>
    public void Stop(TypeSFX _type, string _name)
    {
        var sound = Find(_type, _name);
        if (sound is not null) SourceOf(sound).Stop();
    }

    /// <summary>Silences every sound; playing sounds go on silently.</summary>
    public void MuteAll() => SetMute(true);

    /// <summary>Makes every sound audible again, from wherever it has got to.</summary>
    public void UnMuteAll() => SetMute(false);

    /// <summary>Silences every sound of one kind (the music, or the effects); playing ones go on silently.</summary>
    /// <remarks>Every group of the kind is muted, not only the first one that lookups use.</remarks>
    public void Mute(TypeSFX _type) => SetMute(true, _type);

    /// <summary>Makes every sound of one kind audible again, from wherever it has got to.</summary>
    public void UnMute(TypeSFX _type) => SetMute(false, _type);

    /// <summary>Adds one audio source per sound to this object, set from the sound's clip, volume, pitch and loop; none starts.</summary>
    public void AddAudioSourceForEachSound()
    {
        if (listObject is null) return;
        foreach (var group in listObject)
        {
            if (group?.track is null) continue;
            foreach (var sound in group.track)
            {
                if (sound is null) continue;
                var source = SceneObject.AddComponent<AudioSource>();
                sound.source = source;
                source.Clip = sound.clip;
                source.Loop = sound.loop;
                try
                {
                    source.Volume = sound.volume;
                    source.Pitch = sound.pitch;
                }
                catch (ArgumentOutOfRangeException e)
                {
                    // The source stays usable at its own defaults; the rest of the catalogue still gets its sources.
                    Scene.Log.Error($"SoundManager on '{SceneObject.Name}': {group.type} sound \"{sound.name}\" is configured out of range: {e.Message}");
                }
            }
        }
    }

    private ObjectSound? FindGroup(TypeSFX type)
    {
        if (listObject is null) return null;
        for (int i = 0; i < listObject.Count; i++)
        {
            var group = listObject[i];
            if (group is not null && group.type == type) return group;
        }
        return null;
    }

    private Sound? Find(TypeSFX type, string name)
    {
        var track = FindGroup(type)?.track;
        if (track is null) return null;
        for (int i = 0; i < track.Count; i++)
        {
            var sound = track[i];
            if (sound is not null && string.Equals(sound.name, name, StringComparison.Ordinal)) return sound;
        }
        return null;
    }

    private AudioSource SourceOf(Sound sound) =>
        sound.source ?? throw new InvalidOperationException(
            $"SoundManager on '{SceneObject.Name}': sound \"{sound.name}\" has no audio source; the catalogue was changed after the manager was created.");

    private void SetMute(bool mute, TypeSFX? only = null)
    {
        if (listObject is null) return;
        foreach (var group in listObject)
        {
            if (group?.track is null || (only is { } kind && group.type != kind)) continue;
            foreach (var sound in group.track)
                if (sound?.source is not null) sound.source.Mute = mute;
        }
    }
}
