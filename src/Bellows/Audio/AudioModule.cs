/*
 * Gives BuiltinAssets one factory per recipe name and one for the default mixer as the module
 * initializes, so no sound is synthesized here; each factory holds its own name and passes it to
 * SoundSynth when called.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Bellows.Content;

namespace Bellows.Audio;

/// <summary>Makes the built-in sounds ("Builtin/Audio/Click", …) and the default mixer ("Builtin/Audio/Mixer") reachable.</summary>
internal static class AudioModule
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The builtin paths must resolve before any content loads, whoever loads it first.")]
    internal static void RegisterBuiltins()
    {
        foreach (var recipe in SoundSynth.RecipeNames)
        {
            var name = recipe;
            BuiltinAssets.Register("Builtin/Audio/" + name, () => SoundSynth.Create(name));
        }
        BuiltinAssets.Register("Builtin/Audio/Mixer", AudioMixer.CreateDefault);
    }
}
