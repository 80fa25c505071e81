/*
 * Pairs each clip's content path with a recipe that synthesises it, and nothing is synthesised
 * until a recipe is called. The generator's main loop walks the table, calls each recipe, turns
 * the returned Synth into WAV bytes and compares or writes them. A recipe makes its own Synth,
 * adds layers of tone, noise or plucked string into that one buffer, and normalises last; all but
 * the music go through Fx for this. Noise comes from one seeded sequence per Synth, so the order
 * and length of the noise layers are part of the result, as well as the seed.
 */
namespace SoundGen;

/// <summary>Every clip the game names, by content path, with the recipe that makes it.</summary>
internal static class Clips
{
    /// <summary>
    /// Paths use forward slashes and carry no extension, because the main loop swaps the separators
    /// and appends ".wav". Each must be unique, since it names the output file. The seed changes
    /// only clips that draw noise (Hiss, Pluck or the music's melody); a clip made of tones alone
    /// comes out the same with any seed.
    /// </summary>
    public static readonly (string Path, Func<Synth> Make)[] All =
    [
        // Interface sounds.
        ("Audio/UI_Button_Tap", () => Ui(0.06, 1, s => { s.Tone(0, 0.05, 1400, 0.8, t => Synth.Decay(t, 0.002, 0.012), 0.2); s.Hiss(0, 0.02, 0.2, t => Synth.Decay(t, 0.001, 0.004), 6000); })),
        ("Audio/UI_mune_close", () => Ui(0.14, 2, s => s.Tone(0, 0.13, 900, 0.7, t => Synth.Note(t, 0.13, 0.003, 0.06), 0.3, 420))),
        ("Audio/UI_main_menu", () => Ui(0.32, 3, s => { Bell(s, 0, 84, 0.6, 0.1); Bell(s, 0.09, 91, 0.5, 0.12); })),
        ("Audio/UI_Options_select", () => Ui(0.09, 4, s => s.Tone(0, 0.08, 700, 0.7, t => Synth.Note(t, 0.08, 0.003, 0.03), 0.4, 1050))),
        ("Audio/UI_Equip_Equip", () => Ui(0.24, 5, s => { s.Tone(0, 0.08, Synth.Freq(76), 0.5, t => Synth.Note(t, 0.08), 0.5); s.Tone(0.08, 0.14, Synth.Freq(83), 0.5, t => Synth.Decay(t, 0.003, 0.05), 0.5); s.Hiss(0.08, 0.1, 0.25, t => Synth.Decay(t, 0.001, 0.03), 8000, 2000); })),
        ("Audio/UI_Equip_Unequip", () => Ui(0.24, 6, s => { s.Tone(0, 0.08, Synth.Freq(83), 0.5, t => Synth.Note(t, 0.08), 0.5); s.Tone(0.08, 0.14, Synth.Freq(76), 0.5, t => Synth.Decay(t, 0.003, 0.05), 0.5); })),
        ("Audio/coin", () => Ui(0.42, 7, s => { s.Tone(0, 0.07, Synth.Freq(83), 0.5, t => Synth.Note(t, 0.07, 0.002, 0.01), 0.8); s.Tone(0.07, 0.34, Synth.Freq(88), 0.5, t => Synth.Decay(t, 0.002, 0.1), 0.8); })),
        ("Audio/win", () => Ui(1.4, 8, s => { int[] n = [72, 76, 79, 84]; for (int i = 0; i < 4; i++) Bell(s, i * 0.14, n[i], 0.5, i == 3 ? 0.5 : 0.2); s.Tone(0.56, 0.8, Synth.Freq(60), 0.3, t => Synth.Note(t, 0.8, 0.02, 0.4), 0.2); })),
        ("Audio/failed", () => Ui(1.3, 9, s => { int[] n = [67, 63, 60]; for (int i = 0; i < 3; i++) s.Tone(i * 0.25, i == 2 ? 0.9 : 0.26, Synth.Freq(n[i]), 0.5, t => Synth.Note(t, i == 2 ? 0.9 : 0.26, 0.01, 0.2), 0.6); s.Tone(0.5, 0.8, Synth.Freq(36), 0.4, t => Synth.Note(t, 0.8, 0.02, 0.5), 0.1); })),
        ("Audio/Area_Clear", () => Ui(1.0, 10, s => { Bell(s, 0, 79, 0.5, 0.1); Bell(s, 0.1, 79, 0.5, 0.1); Bell(s, 0.2, 84, 0.6, 0.4); s.Tone(0.2, 0.7, Synth.Freq(67), 0.3, t => Synth.Note(t, 0.7, 0.01, 0.3), 0.5); })),
        ("Audio/BossWarning", () => Ui(1.3, 11, s => { for (int i = 0; i < 4; i++) s.Tone(i * 0.3, 0.28, i % 2 == 0 ? 440 : 330, 0.5, t => Synth.Note(t, 0.28, 0.01, 0.04), 0.9); })),
        ("Audio/Trooplevelup", () => Ui(0.9, 12, s => { s.Tone(0, 0.35, 300, 0.3, t => Synth.Note(t, 0.35, 0.01, 0.1), 0.4, 900); int[] n = [72, 76, 79, 83, 84]; for (int i = 0; i < 5; i++) Bell(s, 0.3 + i * 0.08, n[i], 0.4, 0.15); })),
        ("Audio/StarUp", () => Ui(0.8, 13, s => { for (int i = 0; i < 6; i++) Bell(s, i * 0.06, 88 + (i * 5) % 12, 0.35, 0.12); s.Hiss(0, 0.6, 0.08, t => Synth.Decay(t, 0.05, 0.2), 12000, 5000); })),
        ("Audio/reward", () => Ui(1.0, 14, s => { Bell(s, 0, 72, 0.4, 0.6); Bell(s, 0.02, 76, 0.4, 0.6); Bell(s, 0.04, 79, 0.4, 0.6); Bell(s, 0.25, 84, 0.4, 0.5); })),

        // Music loops: whole bars, every note ends inside the loop, so the end runs into the start.
        ("Audio/MunesceneBGM", () => Music(90, 3, 15, calm: true, key: 60)),
        ("Audio/BattleBGM_1", () => Music(120, 4, 16, calm: false, key: 57)),
        ("Audio/BattleBGM_2", () => Music(132, 4, 17, calm: false, key: 52)),
        ("Audio/BattleBGM_3", () => Music(112, 4, 18, calm: false, key: 55)),

        // Battle sounds: hits by material, swings, bows, guns, explosions and footsteps.
        ("Audio/Battle/Hit_Flesh_01", () => Hit(0.16, 21, 180, 900)),
        ("Audio/Battle/Hit_Flesh_02", () => Hit(0.18, 22, 150, 700)),
        ("Audio/Battle/Hit_Flesh_03", () => Hit(0.14, 23, 210, 1100)),
        ("Audio/Battle/Hit_Metal_01", () => Metal(0.45, 24, 620)),
        ("Audio/Battle/Hit_Metal_02", () => Metal(0.4, 25, 780)),
        ("Audio/Battle/Hit_Wood_01", () => Fx(0.18, 26, s => { s.Tone(0, 0.15, 320, 0.6, t => Synth.Decay(t, 0.001, 0.03), 0.6, 260); s.Hiss(0, 0.05, 0.5, t => Synth.Decay(t, 0.001, 0.01), 3000, 400); })),
        ("Audio/Battle/Swing_01", () => Swing(0.26, 27, 900, 2600)),
        ("Audio/Battle/Swing_02", () => Swing(0.3, 28, 700, 2200)),
        ("Audio/Battle/Swing_03", () => Swing(0.22, 29, 1100, 3200)),
        ("Audio/Battle/Bow_Shot_01", () => Fx(0.35, 30, s => { s.Pluck(0, 165, 0.7, 0.33); s.Hiss(0.01, 0.12, 0.2, t => Synth.Decay(t, 0.01, 0.04), 4000, 1500); })),
        ("Audio/Battle/Bow_Shot_02", () => Fx(0.35, 31, s => { s.Pluck(0, 196, 0.7, 0.33); s.Hiss(0.01, 0.12, 0.2, t => Synth.Decay(t, 0.01, 0.04), 4500, 1500); })),
        ("Audio/Battle/Arrow_Hit_01", () => Fx(0.16, 32, s => { s.Tone(0, 0.12, 240, 0.6, t => Synth.Decay(t, 0.001, 0.025), 0.3, 160); s.Hiss(0, 0.04, 0.4, t => Synth.Decay(t, 0.001, 0.008), 5000); })),
        ("Audio/Battle/Gun_Shot_01", () => Shot(0.45, 33, 0.06, 110)),
        ("Audio/Battle/Gun_Shot_02", () => Shot(0.5, 34, 0.08, 90)),
        ("Audio/Battle/Cannon_Shot_01", () => Shot(1.1, 35, 0.25, 55)),
        ("Audio/Battle/Explosion_01", () => Boom(1.5, 36, 0.45)),
        ("Audio/Battle/Explosion_02", () => Boom(1.8, 37, 0.6)),
        ("Audio/Battle/Footstep_01", () => Step(38, 120)),
        ("Audio/Battle/Footstep_02", () => Step(39, 105)),
        ("Audio/Battle/Footstep_03", () => Step(40, 135)),
        ("Audio/Battle/Footstep_04", () => Step(41, 115)),
    ];

    /// <summary>
    /// Interface clips peak at 0.7 against Fx's default 0.85, so they sit below most battle sounds.
    /// </summary>
    static Synth Ui(double seconds, uint seed, Action<Synth> draw) => Fx(seconds, seed, draw, 0.7);

    /// <summary>
    /// Because the finished mix is scaled to the peak, gains inside a recipe set only the balance
    /// between its layers: doubling them all leaves the clip practically unchanged. Loudness is set
    /// by the peak argument.
    /// </summary>
    static Synth Fx(double seconds, uint seed, Action<Synth> draw, double peak = 0.85)
    {
        var s = new Synth(seconds, seed);
        draw(s);
        // Must follow all drawing: it also fades out the last 8 ms or so, and a layer added
        // afterwards would be neither scaled nor faded.
        s.Normalise(peak);
        return s;
    }

    /// <summary>
    /// Lengths are multiples of the decay, so the main tone has fallen to about e^-6 (0.25%) when
    /// it stops. Tone clips at the buffer's end, so a bell may outlast its clip: the last one in
    /// "Audio/win" starts at 0.42 s with a 3 s tail in a 1.4 s clip, and the closing fade hides the
    /// cut.
    /// </summary>
    static void Bell(Synth s, double at, int midi, double gain, double decay)
    {
        double f = Synth.Freq(midi);
        s.Tone(at, decay * 6, f, gain, t => Synth.Decay(t, 0.002, decay), 0.2);
        // An overtone at a non-integer ratio gives the metallic colour; it dies twice as fast as
        // the main tone, so the strike is brighter than the tail.
        s.Tone(at, decay * 4, f * 2.76, gain * 0.25, t => Synth.Decay(t, 0.001, decay * 0.5), 0);
    }

    /// <summary>
    /// The body tone falls to 60% of its pitch over the clip (180 to 108 Hz for Hit_Flesh_01),
    /// while the noise dies sooner and leaves the thud.
    /// </summary>
    static Synth Hit(double seconds, uint seed, double body, double cutoff) => Fx(seconds, seed, s =>
    {
        s.Tone(0, seconds, body, 0.7, t => Synth.Decay(t, 0.002, seconds / 4), 0.2, body * 0.6);
        s.Hiss(0, seconds, 0.6, t => Synth.Decay(t, 0.001, seconds / 6), cutoff);
    });

    static Synth Metal(double seconds, uint seed, double f) => Fx(seconds, seed, s =>
    {
        double[] ratios = [1, 2.41, 3.87, 5.33];
        // Higher partials are weaker and shorter: at 620 Hz and 0.45 s the second is 1494 Hz at
        // gain 0.2, decaying over 0.11 s instead of 0.15 s. The envelope captures the loop
        // variable, which works because Tone calls it before returning, while i still has this
        // value.
        for (int i = 0; i < ratios.Length; i++) s.Tone(0, seconds, f * ratios[i], 0.4 / (i + 1), t => Synth.Decay(t, 0.001, seconds / (3 + i)), 0);
        s.Hiss(0, 0.03, 0.5, t => Synth.Decay(t, 0.001, 0.006), 9000, 2000);
    });

    /// <summary>
    /// The squared sine starts and ends at zero and peaks halfway, as does the filter sweep from
    /// low up to high and back. The sweep replaces the fixed cutoff, so tune the curve to change
    /// the sound.
    /// </summary>
    static Synth Swing(double seconds, uint seed, double low, double high) => Fx(seconds, seed, s =>
        s.Hiss(0, seconds, 0.8, t => Math.Sin(Math.PI * t / seconds) * Math.Sin(Math.PI * t / seconds), high, low * 0.5,
            t => low + (high - low) * Math.Sin(Math.PI * t / seconds)));

    /// <summary>
    /// Here crack is the noise's decay in seconds, while boom is the pitch in Hz that the tone
    /// falls to from 1.8 times as high, such as 198 to 110 Hz.
    /// </summary>
    static Synth Shot(double seconds, uint seed, double crack, double boom) => Fx(seconds, seed, s =>
    {
        s.Hiss(0, seconds, 1.0, t => Synth.Decay(t, 0.0005, crack), 7000);
        s.Tone(0, seconds, boom * 1.8, 0.7, t => Synth.Decay(t, 0.002, seconds / 4), 0.3, boom);
    }, 0.9);

    static Synth Boom(double seconds, uint seed, double rumble) => Fx(seconds, seed, s =>
    {
        // The low-pass closes from 2200 Hz towards 200 Hz, passing about 936 Hz at 0.15 s, so the
        // blast grows duller. This layer draws one noise value per sample, so a new clip length
        // also changes the noise of the crack below.
        s.Hiss(0, seconds, 1.0, t => Synth.Decay(t, 0.005, rumble), 1200, 0, t => 200 + 2000 * Math.Exp(-t / 0.15));
        s.Tone(0, seconds, 70, 0.8, t => Synth.Decay(t, 0.003, rumble / 1.5), 0.4, 35);
        s.Hiss(0, 0.1, 0.6, t => Synth.Decay(t, 0.0005, 0.02), 8000);
    }, 0.9);

    /// <summary>
    /// Peaks at 0.6, lower than the other battle sounds; only pitch and seed vary between steps.
    /// </summary>
    static Synth Step(uint seed, double f) => Fx(0.11, seed, s =>
    {
        s.Tone(0, 0.1, f, 0.6, t => Synth.Decay(t, 0.003, 0.02), 0.2, f * 0.7);
        s.Hiss(0, 0.08, 0.4, t => Synth.Decay(t, 0.002, 0.015), 1800, 200);
    }, 0.6);

    /// <summary>A loop of <paramref name="bars"/> bars of four beats: chords, a bass and (in battle) drums.</summary>
    static Synth Music(double bpm, int bars, uint seed, bool calm, int key)
    {
        double beat = 60.0 / bpm;
        double total = bars * 4 * beat;
        var s = new Synth(total, seed);
        // Semitone offsets from key, one chord per bar, wrapping after four. The calm loop has
        // three bars and so uses only the first three chords.
        int[][] chords = calm ? [[0, 4, 7], [7, 11, 14], [9, 12, 16], [5, 9, 12]] : [[0, 3, 7], [8, 12, 15], [3, 7, 10], [10, 14, 17]];
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            // Stopping 20 ms early lets the chord's release finish before the next bar, and before
            // the final fade at the loop's end.
            double at = bar * 4 * beat, len = 4 * beat - 0.02;
            foreach (int n in chord) s.Tone(at, len, Synth.Freq(key + n), calm ? 0.12 : 0.08, t => Synth.Note(t, len, 0.15, 0.4), 0.2);
            for (int b = 0; b < (calm ? 4 : 8); b++)
            {
                double bt = at + b * beat * (calm ? 1 : 0.5), bl = beat * (calm ? 1 : 0.5) - 0.02;
                // The bass plays two octaves below the key, alternating the chord's first and
                // third notes: with key 57 the first battle bar alternates MIDI 33 and 40.
                s.Tone(bt, bl, Synth.Freq(key - 24 + chord[b % 2 == 0 ? 0 : 2 % chord.Length]), calm ? 0.15 : 0.25, t => Synth.Note(t, bl, 0.005, 0.05), calm ? 0.2 : 0.7);
            }
            // A melody note on each beat, picked by the seeded noise from the chord.
            for (int b = 0; b < 4; b++)
            {
                // Noise in [-1, 1] maps to 0 to 3; only exactly 1 gives index 3, which the
                // remainder wraps to 0. The drums draw from the same sequence, so changing a drum
                // hiss's length alters the melody of later bars.
                int n = chord[(int)((s.Noise() + 1) * 1.5) % chord.Length] + 12;
                double ml = beat * 0.9;
                s.Tone(at + b * beat, ml, Synth.Freq(key + n), calm ? 0.1 : 0.07, t => Synth.Decay(t, 0.01, ml / 3), 0.3);
            }
            if (!calm)
                for (int b = 0; b < 4; b++)
                {
                    double bt = at + b * beat;
                    s.Tone(bt, 0.25, 110, 0.6, t => Synth.Decay(t, 0.002, 0.06), 0.1, 45);
                    if (b % 2 == 1) s.Hiss(bt, 0.2, 0.35, t => Synth.Decay(t, 0.001, 0.05), 5000, 800);
                    // The off-beat tick: the bar's last one starts at beat 3.5 and lasts 0.06 s,
                    // so it still ends inside the loop.
                    s.Hiss(bt + beat / 2, 0.06, 0.12, t => Synth.Decay(t, 0.001, 0.015), 10000, 5000);
                }
        }
        s.Normalise(0.6);
        return s;
    }
}
