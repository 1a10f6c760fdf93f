using Vornhal.Engine;

namespace Vornhal.Game.Content;

/// <summary>Every sound of the level, synthesised once per run and shared.</summary>
public static class Sounds
{
    static AudioClip? reload, death, click, explosion, headShot, rocketHit, tankFire, coin, browse, hitTick, killConfirm;
    static AudioClip[]? enemyDeath;

    /// <summary>
    /// Makes the sounds the level's enemies, shots and blasts play, while the level is built: their templates
    /// are first built at their first spawn, mid-fight, and a sound made there is a frame's worth of allocation.
    /// </summary>
    public static void PrepareForLevel()
    {
        _ = BulletHits;
        _ = EnemyShots;
        _ = EnemyAttacks;
        _ = EnemyDeath;
        _ = Explosion;
        _ = RocketHit;
        _ = TankFire;
    }

    /// <summary>How many takes of each gun's shot there are, each from its own noise; a shot plays one of them.</summary>
    public const int ShotTakes = 4;

    /// <summary>The rifle: a sharp supersonic crack, the muzzle's blast and a ringing tail off the cliff.</summary>
    public static AudioClip Rifle => RifleShots[0];
    public static AudioClip[] RifleShots => Once(ref rifleShots, () => Takes(ShotTakes, RifleShot));

    /// <summary>The twin turret's left barrel: a heavy thump and the clank of the mechanism.</summary>
    public static AudioClip Turret => TurretShots[0];
    public static AudioClip[] TurretShots => Once(ref turretShots, () => Takes(ShotTakes, k => TurretShot(k, 0, 0f, "turret")));

    /// <summary>The right barrel a moment behind the left, so the pair is one double thump.</summary>
    public static AudioClip TurretRight => TurretRightShots[0];
    public static AudioClip[] TurretRightShots => Once(ref turretRightShots, () => Takes(ShotTakes, k => TurretShot(k, 10, 0.075f, "turret-right")));

    /// <summary>The minigun: a short, bright, buzzing burst, pitched above the other guns.</summary>
    public static AudioClip Minigun => MinigunShots[0];
    public static AudioClip[] MinigunShots => Once(ref minigunShots, () => Takes(ShotTakes, MinigunShot));

    /// <summary>A heavy thump with a boom underneath.</summary>
    public static AudioClip Cannon => CannonShots[0];
    public static AudioClip[] CannonShots => Once(ref cannonShots, () => Takes(ShotTakes, k => new ClipMaker(0.9f)
        .Noise(0.9f, seed: 11 + 7 * k, length: 0.6f).LowPass(900f, 120f).Decay(0.12f)
        .Mix(new ClipMaker(0.9f).Tone(70f - 3f * k, 0.8f, Waveform.Sine, endFrequency: 35f).Decay(0.18f))
        .Drive(1.6f).Normalize(0.95f).ToClip(Take("cannon", k))));

    /// <summary>A whoosh that rises as the rocket leaves.</summary>
    public static AudioClip Launcher => LauncherShots[0];
    public static AudioClip[] LauncherShots => Once(ref launcherShots, () => Takes(ShotTakes, k => new ClipMaker(1.1f)
        .Noise(0.7f, seed: 5 + 7 * k).HighPass(300f).LowPass(1800f, 5000f).Envelope(0.04f, 0.3f, 0.4f, 0.6f)
        .Mix(new ClipMaker(1.1f).Tone(120f + 6f * k, 0.3f, Waveform.Saw, endFrequency: 420f, length: 0.8f).LowPass(900f).Decay(0.35f))
        .Normalize(0.85f).ToClip(Take("launcher", k))));

    static AudioClip[]? rifleShots, turretShots, turretRightShots, minigunShots, cannonShots, launcherShots, enemyShots, enemyAttacks, bulletHits;
    static readonly Dictionary<AudioClip, AudioClip[]> takesOf = new();

    /// <summary>Every take of the sound <paramref name="clip"/> is one of (itself alone for a sound with one take).</summary>
    public static IReadOnlyList<AudioClip> TakesOf(AudioClip clip) => TakesFor(clip) ?? new[] { clip };

    /// <summary>The take set <paramref name="clip"/> belongs to, or null for a sound of one take. Sets are made once and never change.</summary>
    internal static AudioClip[]? TakesFor(AudioClip clip)
    {
        lock (ContentLock.Gate) return takesOf.TryGetValue(clip, out var set) ? set : null;
    }

    /// <summary>Whether <paramref name="clip"/> is a take of the same sound as <paramref name="sound"/>.</summary>
    public static bool SameSound(AudioClip clip, AudioClip sound) => clip == sound || TakesOf(sound).Contains(clip);

    // Built once even when two threads ask at once, so a take is always the same object. Made outside the
    // content lock, one maker a sound (others wait for it): a worker may make the guns' sounds while the level
    // builds everything else under that lock.
    static AudioClip[] Once(ref AudioClip[]? field, Func<AudioClip[]> make)
    {
        var done = Volatile.Read(ref field);
        if (done != null) return done;
        var made = making.GetOrAdd(make, static m => new Lazy<AudioClip[]>(m)).Value;
        lock (ContentLock.Gate)
        {
            if (field == null)
            {
                foreach (var c in made) takesOf[c] = made;
                Volatile.Write(ref field, made);
            }
            return field;
        }
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Func<AudioClip[]>, Lazy<AudioClip[]>> making = new();

    /// <summary>
    /// Starts making the guns' shots and the fight's takes on workers, so that a level's build (and the window
    /// opening before it) finds them made or under way instead of making them one after the other.
    /// </summary>
    public static void PrepareInBackground()
    {
        foreach (var get in new Func<AudioClip[]>[]
        {
            () => RifleShots, () => TurretShots, () => TurretRightShots, () => MinigunShots, () => CannonShots,
            () => LauncherShots, () => BulletHits, () => EnemyShots, () => EnemyAttacks,
        })
            Task.Run(get);
    }

    static AudioClip[] Takes(int count, Func<int, AudioClip> make)
    {
        var set = new AudioClip[count];
        for (int k = 0; k < count; k++) set[k] = make(k);
        return set;
    }

    static string Take(string name, int k) => k == 0 ? name : $"{name}-{k + 1}";

    static AudioClip RifleShot(int k)
    {
        const float len = 1.1f;
        // The bullet's shock wave: a few milliseconds of very bright noise.
        var m = new ClipMaker(len).Mix(new ClipMaker(0.01f).Noise(1f, seed: 101 + k, length: 0.004f, attack: 0.0002f, release: 0.002f).HighPass(3000f), 0.8f);
        m.Mix(new ClipMaker(0.2f).Noise(1f, seed: 111 + k).LowPass(6500f, 900f).Decay(0.035f), 1f, 0.002f);
        m.Mix(new ClipMaker(0.16f).Tone(170f, 0.5f, Waveform.Sine, endFrequency: 80f).Decay(0.04f), 1f, 0.002f);
        // The ring off the cliff: a dim, lengthening tail and two slaps back.
        var ring = new ClipMaker(len).Noise(0.3f, seed: 121 + k, start: 0.02f).HighPass(500f).LowPass(3200f, 900f).Decay(0.16f, 0.02f);
        // Only the report is driven: grit on the tail would hiss across the whole band.
        m.Drive(2.6f).Mix(ring, 0.8f).Echo(0.17f + 0.01f * k, 0.28f);
        return m.Normalize(0.85f).ToClip(Take("rifle", k));
    }

    static AudioClip TurretShot(int k, int seeds, float delay, string name)
    {
        const float len = 0.7f;
        var thump = new ClipMaker(len).Tone(92f - 2f * (k % 4), 0.9f, Waveform.Sine, endFrequency: 42f, length: 0.25f).Decay(0.055f)
            .Mix(new ClipMaker(len).Noise(1f, seed: 201 + seeds + k, length: 0.14f).LowPass(1400f, 180f).Decay(0.03f), 0.8f)
            .Drive(2.2f);
        // The mechanism cycling: a few inharmonic steel partials and a click.
        var clank = new ClipMaker(len).Tone(1180f, 0.28f, length: 0.16f).Tone(1730f, 0.22f, length: 0.14f).Tone(2610f, 0.16f, length: 0.12f)
            .Decay(0.025f)
            .Mix(new ClipMaker(len).Noise(0.6f, seed: 221 + seeds + k, length: 0.008f).HighPass(2500f));
        var m = new ClipMaker(len + delay).Mix(thump, 1f, delay).Mix(clank, 0.55f, delay + 0.11f);
        // Two barrels at once: each a little under the single guns.
        return m.Normalize(0.45f).ToClip(Take(name, k));
    }

    static AudioClip MinigunShot(int k)
    {
        const float len = 0.21f;
        var m = new ClipMaker(len);
        // Four rounds in the clip's 0.2 s: a 20-a-second rattle that the next shot carries on.
        for (int i = 0; i < 4; i++)
        {
            var round = new ClipMaker(0.05f).Noise(1f, seed: 301 + 10 * k + i).HighPass(1800f).LowPass(9000f).Decay(0.009f)
                .Mix(new ClipMaker(0.05f).Tone(330f + 15f * i, 0.35f, Waveform.Saw, endFrequency: 260f).LowPass(3000f).Decay(0.01f));
            m.Mix(round, 1f - 0.06f * i, i * 0.05f);
        }
        return m.Drive(2.4f).Normalize(0.78f).ToClip(Take("minigun", k));
    }

    /// <summary>Two mechanical clicks: magazine out, magazine in.</summary>
    public static AudioClip Reload { get { lock (ContentLock.Gate) return reload ??= new ClipMaker(0.7f)
        .Noise(0.8f, seed: 3, start: 0.02f, length: 0.04f).Tone(1400f, 0.3f, Waveform.Square, start: 0.02f, length: 0.03f)
        .Noise(0.9f, seed: 4, start: 0.42f, length: 0.05f).Tone(900f, 0.4f, Waveform.Square, start: 0.42f, length: 0.04f)
        .HighPass(400f).Normalize(0.8f).ToClip("reload"); } }

    /// <summary>A falling groan and a low thud.</summary>
    public static AudioClip Death { get { lock (ContentLock.Gate) return death ??= new ClipMaker(1.4f)
        .Tone(220f, 0.5f, Waveform.Saw, length: 1.1f, endFrequency: 70f).LowPass(700f).Envelope(0.05f, 0.3f, 0.6f, 0.5f)
        .Mix(new ClipMaker(1.4f).Noise(0.8f, seed: 9, start: 0.9f, length: 0.3f).LowPass(300f).Decay(0.08f, 0.9f))
        .Normalize(0.85f).ToClip("death"); } }

    public static AudioClip Click { get { lock (ContentLock.Gate) return click ??= new ClipMaker(0.08f)
        .Tone(1800f, 0.5f, Waveform.Triangle, length: 0.05f).Decay(0.012f).Normalize(0.6f).ToClip("click"); } }

    /// <summary>Two bright chimes a fifth apart: coins paid in.</summary>
    public static AudioClip Coin { get { lock (ContentLock.Gate) return coin ??= new ClipMaker(0.5f)
        .Tone(1568f, 0.5f, Waveform.Sine, length: 0.12f).Decay(0.05f)
        .Mix(new ClipMaker(0.5f).Tone(2349f, 0.5f, Waveform.Sine, start: 0.08f).Decay(0.09f, 0.08f))
        .Normalize(0.7f).ToClip("coin"); } }

    /// <summary>A short metallic slide: the shop's next or previous gun.</summary>
    public static AudioClip Browse { get { lock (ContentLock.Gate) return browse ??= new ClipMaker(0.22f)
        .Noise(0.6f, seed: 31).HighPass(1800f).Decay(0.04f)
        .Mix(new ClipMaker(0.22f).Tone(420f, 0.4f, Waveform.Triangle, length: 0.1f, endFrequency: 620f).Decay(0.05f))
        .Normalize(0.6f).ToClip("browse"); } }

    public static AudioClip Explosion { get { lock (ContentLock.Gate) return explosion ??= new ClipMaker(1.8f)
        .Noise(1f, seed: 21).LowPass(1500f, 90f).Decay(0.25f)
        .Mix(new ClipMaker(1.8f).Tone(55f, 0.9f, Waveform.Sine, endFrequency: 28f).Decay(0.3f))
        .Drive(2f).Normalize(0.95f).ToClip("explosion"); } }

    /// <summary>A rifle burst from down on the beach: three dulled cracks and the cliff's echo.</summary>
    public static AudioClip EnemyAttack => EnemyAttacks[0];
    public static AudioClip[] EnemyAttacks => Once(ref enemyAttacks, () => Takes(3, MakeEnemyAttack));

    /// <summary>Three short cries of a soldier going down: a grunt, a falling shout, a choked gasp.</summary>
    public static AudioClip[] EnemyDeath { get { lock (ContentLock.Gate) return enemyDeath ??= new[]
    {
        Voice("enemy-death-grunt", 0.4f, 150f, 95f, 640f, 1150f, 0.03f, 0.12f, 3),
        Voice("enemy-death-cry", 0.85f, 290f, 170f, 760f, 1250f, 0.04f, 0.32f, 7),
        Voice("enemy-death-gasp", 0.5f, 210f, 240f, 420f, 2100f, 0.02f, 0.16f, 11),
    }; } }

    /// <summary>A bullet striking sand or steel far off: a short dull thud, quiet beside the shot itself.</summary>
    public static AudioClip BulletHit => BulletHits[0];
    public static AudioClip[] BulletHits => Once(ref bulletHits, () => Takes(3, k => new ClipMaker(0.25f)
        .Noise(1f, seed: 61 + 5 * k).LowPass(900f, 200f).Decay(0.03f)
        .Mix(new ClipMaker(0.25f).Tone(110f - 8f * k, 0.6f, Waveform.Sine, endFrequency: 60f).Decay(0.04f))
        .Normalize(0.35f).ToClip(Take("bullet-hit", k))));

    /// <summary>A bright metallic ping over a sharp crack: a head shot.</summary>
    public static AudioClip HeadShot { get { lock (ContentLock.Gate) return headShot ??= new ClipMaker(0.7f)
        .Noise(0.9f, seed: 31, length: 0.012f).HighPass(2500f)
        .Mix(new ClipMaker(0.7f).Tone(2093f, 0.5f).Tone(3322f, 0.28f).Tone(5270f, 0.14f).Tone(1046f, 0.18f).Decay(0.09f, 0.005f))
        .Normalize(0.9f).ToClip("head-shot"); } }

    /// <summary>A dry, bright tick right at the ear: a shot of the player's landed on an enemy.</summary>
    public static AudioClip HitTick { get { lock (ContentLock.Gate) return hitTick ??= new ClipMaker(0.06f)
        .Noise(0.7f, seed: 71, length: 0.006f).HighPass(3000f)
        .Mix(new ClipMaker(0.06f).Tone(2400f, 0.5f, Waveform.Triangle, length: 0.04f, endFrequency: 1900f).Decay(0.008f))
        .Normalize(0.45f).ToClip("hit-tick"); } }

    /// <summary>A knock and a rising two-note blip after it: a kill confirmed, unlike the tick, the coin chime or the head-shot ping.</summary>
    public static AudioClip KillConfirm { get { lock (ContentLock.Gate) return killConfirm ??= new ClipMaker(0.26f)
        .Tone(320f, 0.6f, Waveform.Sine, length: 0.07f, endFrequency: 180f).Decay(0.018f)
        .Mix(new ClipMaker(0.26f).Tone(988f, 0.35f, Waveform.Square, start: 0.03f, length: 0.05f).LowPass(2600f).Decay(0.02f, 0.03f))
        .Mix(new ClipMaker(0.26f).Tone(1319f, 0.35f, Waveform.Square, start: 0.085f, length: 0.09f).LowPass(2600f).Decay(0.03f, 0.085f))
        .Normalize(0.55f).ToClip("kill-confirm"); } }

    /// <summary>A rocket striking home: a hard crunch, a short boom and falling grit.</summary>
    public static AudioClip RocketHit { get { lock (ContentLock.Gate) return rocketHit ??= new ClipMaker(1.2f)
        .Noise(1f, seed: 41).LowPass(3200f, 160f).Decay(0.16f)
        .Mix(new ClipMaker(1.2f).Tone(72f, 0.9f, Waveform.Sine, endFrequency: 34f).Decay(0.2f))
        .Mix(new ClipMaker(1.2f).Noise(0.25f, seed: 43, start: 0.25f).HighPass(1800f).Decay(0.2f, 0.25f))
        .Drive(2.2f).Normalize(0.95f).ToClip("rocket-hit"); } }

    /// <summary>A tank's main gun: a deep blast with a crack on top and a long rumble.</summary>
    public static AudioClip TankFire { get { lock (ContentLock.Gate) return tankFire ??= new ClipMaker(1.6f)
        .Noise(1f, seed: 51, length: 0.05f).HighPass(900f)
        .Mix(new ClipMaker(1.6f).Noise(1f, seed: 52).LowPass(1100f, 70f).Decay(0.3f))
        .Mix(new ClipMaker(1.6f).Tone(46f, 1f, Waveform.Sine, endFrequency: 24f).Decay(0.42f))
        .Echo(0.31f, 0.25f).Drive(2.4f).Normalize(0.95f).ToClip("tank-fire"); } }

    static AudioClip? playerHurt;

    /// <summary>
    /// One soldier's shot heard from the bunker: a single dull report with a short slap back off the
    /// cliff, lower and softer than the player's own crack and a single shot where the attack is a burst.
    /// </summary>
    public static AudioClip EnemyShot => EnemyShots[0];
    public static AudioClip[] EnemyShots => Once(ref enemyShots, () => Takes(3, k => new ClipMaker(0.45f)
        .Noise(1f, seed: 71 + 3 * k, length: 0.2f).LowPass(2200f, 420f).Decay(0.022f)
        .Mix(new ClipMaker(0.45f).Tone(190f - 10f * k, 0.55f, Waveform.Sine, endFrequency: 85f, length: 0.2f).Decay(0.035f))
        .Echo(0.14f + 0.01f * k, 0.22f).Drive(1.4f).Normalize(0.7f).ToClip(Take("enemy-shot", k))));

    /// <summary>Being hit: a low thump and a short breath pushed out.</summary>
    public static AudioClip PlayerHurt { get { lock (ContentLock.Gate) return playerHurt ??= new ClipMaker(0.32f)
        .Tone(95f, 0.8f, Waveform.Sine, endFrequency: 48f, length: 0.2f).Decay(0.05f)
        .Mix(new ClipMaker(0.32f).Noise(0.35f, seed: 73, start: 0.015f, length: 0.22f).HighPass(500f).LowPass(1900f).Envelope(0.02f, 0.08f, 0.2f, 0.1f))
        .Normalize(0.6f).ToClip("player-hurt"); } }

    static AudioClip? heartbeat, rocketWarning, winSting, lossSting;

    /// <summary>One low "lub-dub": played over and over while the health is low.</summary>
    public static AudioClip Heartbeat { get { lock (ContentLock.Gate) return heartbeat ??= new ClipMaker(0.5f)
        .Tone(62f, 0.9f, Waveform.Sine, length: 0.14f, endFrequency: 44f).Decay(0.035f)
        .Mix(new ClipMaker(0.5f).Tone(54f, 0.7f, Waveform.Sine, start: 0.2f, length: 0.14f, endFrequency: 40f).Decay(0.03f, 0.2f))
        .LowPass(260f).Normalize(0.75f).ToClip("heartbeat"); } }

    /// <summary>Two quick high alarm beeps: a rocket has been launched at the player.</summary>
    public static AudioClip RocketWarning { get { lock (ContentLock.Gate) return rocketWarning ??= new ClipMaker(0.42f)
        .Tone(1760f, 0.4f, Waveform.Square, length: 0.11f).Tone(1320f, 0.4f, Waveform.Square, start: 0.16f, length: 0.11f)
        .LowPass(4200f).Envelope(0.005f, 0.05f, 0.9f, 0.12f).Normalize(0.5f).ToClip("rocket-warning"); } }

    /// <summary>A rising major arpeggio that rings out: the level is won.</summary>
    public static AudioClip WinSting { get { lock (ContentLock.Gate) return winSting ??= Sting("win-sting", new[] { 60, 64, 67, 72 }, 0.13f, 1.9f); } }

    /// <summary>A slow falling minor line ending low: the level is lost.</summary>
    public static AudioClip LossSting { get { lock (ContentLock.Gate) return lossSting ??= Sting("loss-sting", new[] { 57, 53, 50, 45 }, 0.32f, 2.4f); } }

    // Notes one after another, each held to the end over a soft low drone of the first.
    static AudioClip Sting(string name, int[] notes, float step, float length)
    {
        var m = new ClipMaker(length);
        for (int i = 0; i < notes.Length; i++)
        {
            float f = ClipMaker.NoteFrequency(notes[i]), start = i * step;
            m.Mix(new ClipMaker(length).Tone(f, 0.4f, Waveform.Triangle, start: start).Tone(f * 2f, 0.12f, Waveform.Sine, start: start)
                .Decay(0.45f, start));
        }
        m.Mix(new ClipMaker(length).Tone(ClipMaker.NoteFrequency(notes[0] - 12), 0.25f, Waveform.Saw).LowPass(500f).Envelope(0.05f, 0.6f, 0.5f, 0.8f));
        return m.Envelope(0.005f, 0.1f, 1f, 0.5f).Normalize(0.8f).ToClip(name);
    }

    static AudioClip MakeEnemyAttack(int k)
    {
        var m = new ClipMaker(1.05f);
        for (int i = 0; i < 3; i++)
        {
            // Far away the crack's top is gone and what is left is the report.
            var shot = new ClipMaker(0.3f).Noise(1f, seed: 60 + i + 7 * k).LowPass(1700f, 500f).Decay(0.03f)
                .Mix(new ClipMaker(0.3f).Tone(160f, 0.5f, Waveform.Sine, endFrequency: 70f).Decay(0.05f));
            m.Mix(shot, 1f - 0.08f * i, i * (0.095f + 0.008f * k));
        }
        return m.Echo(0.24f, 0.28f).Drive(1.5f).Normalize(0.8f).ToClip(Take("enemy-attack", k));
    }

    // A short voiced sound: a buzzing glottal tone gliding from one pitch to another, its harmonics
    // weighted by two formants (the vowel), with a breath of noise, shaped by attack and decay.
    static AudioClip Voice(string name, float length, float pitch0, float pitch1, float formant1, float formant2, float attack, float decay, int seed)
    {
        var m = new ClipMaker(length);
        float mid = MathF.Sqrt(pitch0 * pitch1);
        for (int h = 1; h * mid < 3500f; h++)
        {
            float f = h * mid;
            float weight = MathF.Exp(-Sq((f - formant1) / 260f)) + 0.6f * MathF.Exp(-Sq((f - formant2) / 340f)) + 0.25f / h;
            m.Tone(h * pitch0, 0.3f * weight, Waveform.Sine, endFrequency: h * pitch1, length: length * 0.92f);
        }
        m.Mix(new ClipMaker(length).Noise(0.12f, seed: seed).HighPass(900f).LowPass(3000f));
        return m.Envelope(attack, decay, 0.55f, length * 0.45f).Drive(1.3f).Normalize(0.85f).ToClip(name);
    }

    static float Sq(float x) => x * x;

}
