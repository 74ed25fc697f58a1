/*
 * Holds the game's sounds as recipes that synthesise a clip on demand. Create looks a name up,
 * runs its recipe and turns the resulting Synth into WAV bytes; Has and Names answer from the same
 * table, so a listed name can be created. Short effects are written inline as chained notes, while
 * the wheel's ticks and the two music loops come from helper methods. Clips are not kept, so each
 * Create call synthesises again.
 */
using ContentBuilder.Procedural;
using static ContentBuilder.Procedural.Synth;

namespace ContentBuilder.Art;

/// <summary>
/// The game's sounds by asset name: short effects for every sound id and two music loops. Each recipe is a few notes,
/// so the clips are distinct by pitch, contour and timbre.
/// </summary>
public static class SoundLibrary
{
    // Semitone offsets from A4 of a C major scale around C5.
    private const int C5 = 3, D5 = 5, E5 = 7, F5 = 8, G5 = 10, A5 = 12, B5 = 14, C6 = 15, E6 = 19, G6 = 22, C4 = -9, G4 = -2, E4 = -5, A4 = 0, F4 = -4, D4 = -7;

    /// <summary>
    /// The entries are functions, so building the table makes no sound data. Names match by exact
    /// case. A repeated key would silently replace the earlier recipe, because indexer initialisers
    /// overwrite instead of throwing. The number given to Synth is the clip's length in seconds,
    /// and notes have to fit in it: EatCoin's second note ends at 0.07 + 0.25 = 0.32 of 0.35.
    /// Pitches are either Tone of a semitone constant, with + 12 for an octave up, or plain
    /// frequencies.
    /// </summary>
    private static readonly Dictionary<string, Func<Synth>> Recipes = new(StringComparer.Ordinal)
    {
        ["BGMInHome"] = () => Music(96, homeMelody: true),
        ["BGMInGame"] = () => Music(124, homeMelody: false),
        ["ButtonClick"] = () => new Synth(0.09f).Note(0, 0.06f, 1800, 1200, Wave.Square, 0.5f).Note(0, 0.02f, 4000, 4000, Wave.Noise, 0.2f),
        ["WindowPop"] = () => new Synth(0.22f).Note(0, 0.2f, 300, 900, Wave.Sine, 0.8f, 0.01f).Note(0.02f, 0.1f, 1200, 1600, Wave.Triangle, 0.2f),
        ["CompleteCollect"] = () => new Synth(0.6f).Arpeggio(0, 0.07f, Wave.Triangle, 0.6f, 0.3f, Tone(C5), Tone(E5), Tone(G5), Tone(C6)),
        ["EatBomb"] = () => new Synth(0.9f).Note(0, 0.85f, 90, 30, Wave.Noise, 1f, 0.002f).Smooth(0.08f).Note(0, 0.5f, 70, 35, Wave.Sine, 0.8f),
        ["EatCoin"] = () => new Synth(0.35f).Note(0, 0.08f, Tone(B5), Tone(B5), Wave.Square, 0.4f).Note(0.07f, 0.25f, Tone(E6), Tone(E6), Wave.Square, 0.45f),
        ["EatCollect"] = () => new Synth(0.4f).Arpeggio(0, 0.05f, Wave.Sine, 0.6f, 0.2f, Tone(G5), Tone(C6), Tone(E6)),
        ["EatNormal"] = () => new Synth(0.16f).Note(0, 0.14f, 520, 180, Wave.Sine, 0.9f, 0.002f).Note(0, 0.03f, 2000, 2000, Wave.Noise, 0.15f),
        ["EatTarget"] = () => new Synth(0.3f).Note(0, 0.12f, 400, 200, Wave.Sine, 0.7f).Arpeggio(0.06f, 0.06f, Wave.Triangle, 0.5f, 0.18f, Tone(E5), Tone(A5)),
        ["CoinsCollect"] = () => new Synth(0.7f).Arpeggio(0, 0.06f, Wave.Square, 0.3f, 0.15f, Tone(E6), Tone(B5), Tone(E6), Tone(G6), Tone(E6), Tone(G6)),
        ["FlyCoins"] = () => new Synth(0.5f).Note(0, 0.45f, 600, 2400, Wave.Noise, 0.5f, 0.1f).Smooth(0.3f).Arpeggio(0.1f, 0.08f, Wave.Sine, 0.3f, 0.1f, Tone(C6), Tone(E6), Tone(G6)),
        ["WinStreak"] = () => new Synth(0.8f).Arpeggio(0, 0.09f, Wave.Saw, 0.35f, 0.3f, Tone(C5), Tone(G5), Tone(C6), Tone(E6), Tone(G6)),
        ["BoosterExtraTime"] = () => new Synth(0.6f).Arpeggio(0, 0.12f, Wave.Triangle, 0.6f, 0.12f, Tone(A5), Tone(E5), Tone(A5), Tone(E5)).Note(0.48f, 0.1f, 3000, 3000, Wave.Sine, 0.4f),
        ["BoosterSizeUp"] = () => new Synth(0.6f).Note(0, 0.55f, 150, 600, Wave.Saw, 0.5f, 0.02f).Note(0, 0.55f, 225, 900, Wave.Triangle, 0.4f, 0.02f),
        ["BoosterMagnet"] = () => new Synth(0.7f).Note(0, 0.65f, 110, 220, Wave.Square, 0.35f, 0.05f, 0.04f).Note(0, 0.65f, 330, 660, Wave.Sine, 0.3f, 0.05f, 0.03f),
        ["BoosterCompass"] = () => new Synth(0.5f).Note(0, 0.2f, Tone(E6), Tone(E6), Wave.Sine, 0.6f).Note(0.22f, 0.25f, Tone(B5), Tone(B5), Wave.Sine, 0.5f),
        ["BoosterFrozen"] = () => new Synth(0.7f).Arpeggio(0, 0.04f, Wave.Sine, 0.4f, 0.3f, Tone(G6), Tone(E6), Tone(C6), Tone(G6), Tone(E6)).Note(0, 0.6f, 6000, 3000, Wave.Noise, 0.15f, 0.2f),
        ["IngameWarning"] = () => new Synth(0.6f).Note(0, 0.22f, 880, 880, Wave.Square, 0.5f).Note(0.3f, 0.22f, 880, 880, Wave.Square, 0.5f),
        ["Switch"] = () => new Synth(0.1f).Note(0, 0.04f, 1000, 700, Wave.Triangle, 0.6f).Note(0.04f, 0.05f, 1500, 1100, Wave.Triangle, 0.5f),
        ["FlyBooster"] = () => new Synth(0.5f).Note(0, 0.45f, 300, 1800, Wave.Noise, 0.6f, 0.15f).Smooth(0.15f),
        ["GameSuccess"] = () => new Synth(1.6f).Arpeggio(0, 0.13f, Wave.Square, 0.35f, 0.25f, Tone(C5), Tone(E5), Tone(G5), Tone(C6))
            .Note(0.55f, 1f, Tone(C6), Tone(C6), Wave.Triangle, 0.5f, 0.01f, 0.01f).Note(0.55f, 1f, Tone(E5), Tone(E5), Wave.Triangle, 0.35f).Note(0.55f, 1f, Tone(G5), Tone(G5), Wave.Triangle, 0.35f),
        ["EatDuck"] = () => new Synth(0.35f).Note(0, 0.12f, 900, 600, Wave.Saw, 0.5f).Note(0.14f, 0.16f, 950, 550, Wave.Saw, 0.5f),
        ["BoxOpen"] = () => new Synth(0.6f).Note(0, 0.1f, 200, 120, Wave.Noise, 0.6f).Smooth(0.2f).Arpeggio(0.1f, 0.07f, Wave.Sine, 0.5f, 0.3f, Tone(G5), Tone(C6), Tone(E6), Tone(G6)),
        ["ShowRewards"] = () => new Synth(0.8f).Note(0, 0.75f, Tone(C5), Tone(C6), Wave.Triangle, 0.5f, 0.05f).Arpeggio(0.3f, 0.1f, Wave.Sine, 0.3f, 0.3f, Tone(E6), Tone(G6)),
        ["ShowDuck"] = () => new Synth(0.5f).Note(0, 0.15f, 700, 1000, Wave.Saw, 0.45f).Note(0.2f, 0.2f, 800, 1200, Wave.Saw, 0.45f),
        ["ProgressGo"] = () => new Synth(0.5f).Note(0, 0.45f, 400, 1000, Wave.Triangle, 0.6f, 0.02f),
        ["RaffleWheelPopup"] = () => new Synth(0.7f).Note(0, 0.3f, 200, 800, Wave.Sine, 0.6f).Arpeggio(0.25f, 0.08f, Wave.Square, 0.3f, 0.2f, Tone(G5), Tone(B5), Tone(D5 + 12)),
        ["TurntableStart"] = () => Ticks(1.2f, 14),
        ["SingleConfetti"] = () => new Synth(0.4f).Note(0, 0.05f, 3000, 3000, Wave.Noise, 0.9f, 0.001f).Note(0.03f, 0.35f, 8000, 2000, Wave.Noise, 0.3f, 0.01f).Smooth(0.5f),
        ["IslandUnlocked"] = () => new Synth(1.2f).Arpeggio(0, 0.16f, Wave.Triangle, 0.5f, 0.6f, Tone(C4), Tone(G4), Tone(C5), Tone(E5), Tone(G5)),
        ["StarBoxOpen"] = () => new Synth(0.8f).Note(0, 0.12f, 300, 150, Wave.Noise, 0.5f).Smooth(0.25f).Arpeggio(0.1f, 0.05f, Wave.Sine, 0.4f, 0.4f, Tone(C6), Tone(G6), Tone(E6), Tone(C6 + 12)),
        ["StarCollect_1"] = () => new Synth(0.4f).Note(0, 0.35f, Tone(E6), Tone(G6), Wave.Sine, 0.6f).Note(0.05f, 0.3f, Tone(B5), Tone(E6), Wave.Triangle, 0.3f),
        ["ClaimRewards"] = () => new Synth(0.6f).Arpeggio(0, 0.08f, Wave.Square, 0.35f, 0.2f, Tone(G5), Tone(C6), Tone(G5), Tone(C6)).Note(0.32f, 0.25f, Tone(E6), Tone(E6), Wave.Square, 0.35f),
        ["ViewTip3"] = () => new Synth(0.3f).Note(0, 0.12f, Tone(A5), Tone(A5), Wave.Sine, 0.5f).Note(0.12f, 0.16f, Tone(E6), Tone(E6), Wave.Sine, 0.5f),
    };

    /// <summary>
    /// Sorted afresh on each enumeration. Ordinal order puts capitals before small letters, so
    /// "BGMInHome" comes before "BoosterMagnet".
    /// </summary>
    public static IEnumerable<string> Names => Recipes.Keys.OrderBy(n => n, StringComparer.Ordinal);

    /// <summary>
    /// A name in other case, such as "eatcoin", gives false here and null from Create.
    /// </summary>
    public static bool Has(string name) => Recipes.ContainsKey(name);

    /// <summary>The clip as a WAV file, or null when no recipe has that name.</summary>
    public static byte[]? Create(string name) => Recipes.TryGetValue(name, out var recipe) ? recipe().ToWav() : null;

    /// <summary>
    /// A count of 0 gives a silent clip of full length.
    /// </summary>
    private static Synth Ticks(float seconds, int count)
    {
        var s = new Synth(seconds);
        // The power curve bunches early ticks and stretches later ones: with 1.2 seconds and 14
        // ticks, the first gap is about 0.016 seconds and the last about 0.115. The fraction stays
        // below 1, so ticks start within the first nine tenths of the clip. Without the float cast
        // it would round down to 0 and stack them all at the start.
        for (var i = 0; i < count; i++)
        {
            // The wheel slows down: ticks spread out towards the end.
            var t = seconds * 0.9f * MathF.Pow(i / (float)count, 1.6f);
            s.Note(t, 0.03f, 2500, 1800, Wave.Square, 0.4f, 0.001f);
        }
        return s;
    }

    /// <summary>A loop of eight bars in 4/4: bass, chord pad and a melody, ending exactly where it starts.</summary>
    private static Synth Music(int bpm, bool homeMelody)
    {
        // Seconds per beat, so bpm must be above zero. At 96 it is 0.625 and the 32 beats last 20
        // seconds.
        var beat = 60f / bpm;
        var bars = 8;
        var s = new Synth(bars * 4 * beat);
        int[][] chords = { new[] { C4, E4, G4 }, new[] { A4 - 12, C4, E4 }, new[] { F4, A4, C5 }, new[] { G4, B5 - 12, D5 } };
        int[] melodyHome = { E5, G5, A5, G5, E5, D5, C5, D5, E5, E5, D5, C5, A4, C5, D5, E5, G5, A5, C6, A5, G5, E5, D5, C5, D5, E5, G5, E5, D5, C5, D5, C5 };
        int[] melodyGame = { C5, E5, G5, C6, B5, G5, E5, G5, A5, C6, A5, E5, F5, A5, C6, A5, G5, B5, D5 + 12, B5, G5, D5, G5, B5, C6, G5, E5, C5, D5, E5, D5, C5 };
        // Each melody holds 32 notes, one for each beat of the eight bars. Keep that count: a
        // shorter list would start over early through the modulo below, and a longer one would be
        // cut off.
        var melody = homeMelody ? melodyHome : melodyGame;
        for (var bar = 0; bar < bars; bar++)
        {
            // The four chords go round twice, so bar 4 returns to the first one.
            var chord = chords[bar % chords.Length];
            var t0 = bar * 4 * beat;
            foreach (var n in chord) s.Held(t0, 4 * beat, Tone(n), Wave.Triangle, 0.08f);
            for (var b = 0; b < 4; b++)
            {
                // The sum comes to the chord's first note on odd beats and an octave below it on
                // even ones: -21 and -9 in bar 0. The first entry of each chord therefore sets the
                // bass.
                var bass = Tone(chord[0] - 12 - (b % 2 == 1 ? 0 : 12) + 12);
                s.Note(t0 + b * beat, beat * 0.9f, bass, bass, homeMelody ? Wave.Sine : Wave.Square, homeMelody ? 0.35f : 0.18f, 0.01f);
                // Only the in-game track gets this short noise tick, placed halfway between beats.
                if (!homeMelody) s.Note(t0 + b * beat + beat * 0.5f, 0.04f, 6000, 6000, Wave.Noise, 0.08f, 0.001f);
            }
            for (var n = 0; n < 4; n++)
            {
                var f = Tone(melody[(bar * 4 + n) % melody.Length]);
                // Playing 0.95 of a beat leaves a small gap, so repeated notes stay separate and
                // the last one ends before the loop point.
                s.Note(t0 + n * beat, beat * 0.95f, f, f, homeMelody ? Wave.Sine : Wave.Triangle, 0.3f, 0.02f, 0.005f);
            }
        }
        return s;
    }
}
