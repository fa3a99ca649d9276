/*
 * Keeps the fixed data for the game's animals and turns an animal number into its row. The
 * hand-written array Rows is the single source; Index builds ByKind from it, an array with one
 * slot per number, so finding a row is one array read and not a search. TryGet makes that read and
 * reports a missing row as false, while Of goes through TryGet and turns the same miss into an
 * exception. Both arrays are filled once, when the class is initialized, and no method here
 * changes them afterwards, so callers need no set-up call. A table that breaks the rules checked
 * in Index fails at that point, before any row can be looked up.
 */
using Talon.Engine.Core;
using Talon.Game.Art;
using Talon.Game.LevelFlow;

namespace Talon.Game.Prey;

/// <summary>
/// The prey table: one row per kind of <see cref="AnimalType"/>, read by the factory, the models, the objectives'
/// hunt texts and the valley's calls. Every look keeps to proportions and a few strong colours, so each animal reads
/// from high above.
/// </summary>
public static class PreyKinds
{
    /// <summary>
    /// In each row the inner braces set properties of the look, and the outer braces after them set
    /// properties of the row itself, such as the call. All hands out this array just as it is
    /// written and nothing sorts it, so the number order that All promises holds only if a new row
    /// is put in its place by hand. Lookups do not depend on the order, because Index places rows
    /// by Kind.
    /// </summary>
    private static readonly PreyKind[] Rows =
    [
        new(AnimalType.rabbit, "Rabbit", PreyShape.FourLegged, new(0.45f, 0.2f, new(0.12f, 0.12f, 0.19f), C(160, 130, 100))
        {
            Belly = C(230, 220, 200),
            HeadRadius = 0.08f,
            NeckReach = 0.05f,
            NeckRise = 0.06f,
            Snout = 0.03f,
            Ears = EarStyle.Long,
            Tail = TailStyle.Puff,
            TailLength = 0.1f,
            LegRadius = 0.03f,
            HoofColor = C(140, 110, 90),
        })
        {
            // The text is written out in full and not built from the display name, because the two
            // do not match in every row. Rows that leave HuntText out, such as the chicken and the
            // cheetah, keep the default that PreyKind gives it.
            HuntText = "Hunt Rabbit",
            Call = PreyCall.Squeak,
        },
        new(AnimalType.chicken, "Chicken", PreyShape.WalkingBird, new(0.45f, 0.3f, new(0.15f, 0.16f, 0.2f), C(248, 244, 236))
        {
            HeadRadius = 0.07f,
            NeckReach = 0.06f,
            NeckRise = 0.13f,
            Beak = 0.05f,
            BeakColor = C(240, 180, 40),
            Tail = TailStyle.Plume,
            TailLength = 0.18f,
            LegRadius = 0.014f,
            LegColor = C(240, 180, 40),
            HeadFeature = PreyFeatures.Comb,
        })
        {
            // Each walking or flying bird in the table has this call, but nothing derives it from
            // the shape, so a new bird row has to set it too.
            Call = PreyCall.Chirp,
        },
        new(AnimalType.cheetah, "Cheetah", PreyShape.FourLegged, new(1.6f, 0.62f, new(0.2f, 0.22f, 0.6f), C(226, 176, 84))
        {
            Belly = C(246, 232, 196),
            Spots = C(30, 24, 20),
            SpotCount = 26,
            SpotSize = 0.09f,
            HeadRadius = 0.13f,
            NeckReach = 0.18f,
            NeckRise = 0.08f,
            Snout = 0.06f,
            Ears = EarStyle.Round,
            Tail = TailStyle.Ringed,
            TailLength = 0.85f,
            LegRadius = 0.04f,
            HoofColor = C(200, 160, 90),
        })
        {
            // The flag and the growl go together in all five predator rows, yet they are two
            // separate settings. A new predator needs both lines, since neither follows from the
            // other here.
            IsPredator = true,
            Call = PreyCall.Growl,
        },
        new(AnimalType.gazelle, "Gazelle", PreyShape.FourLegged, new(1.1f, 0.7f, new(0.16f, 0.2f, 0.45f), C(200, 138, 74))
        {
            Belly = C(250, 246, 236),
            HeadRadius = 0.1f,
            NeckReach = 0.2f,
            NeckRise = 0.28f,
            Snout = 0.1f,
            Ears = EarStyle.Pointed,
            Horns = 0.32f,
            HornColor = C(40, 34, 30),
            Tail = TailStyle.Stub,
            TailLength = 0.12f,
            TailColor = C(30, 26, 24),
            LegRadius = 0.025f,
        })
        {
            // The call cannot be worked out from PreyShape: four-legged rows use Squeak, Growl and
            // Bleat, so each row names its own.
            Call = PreyCall.Bleat,
        },
        new(AnimalType.hyena, "Hyena", PreyShape.FourLegged, new(1.3f, 0.58f, new(0.22f, 0.25f, 0.5f), C(170, 150, 110))
        {
            Belly = C(196, 180, 140),
            Spots = C(70, 56, 40),
            SpotCount = 20,
            SpotSize = 0.07f,
            HeadRadius = 0.16f,
            NeckReach = 0.15f,
            NeckRise = 0.04f,
            Snout = 0.1f,
            SnoutColor = C(60, 50, 40),
            Ears = EarStyle.Round,
            EarColor = C(80, 66, 50),
            Tail = TailStyle.Tufted,
            TailLength = 0.35f,
            LegRadius = 0.045f,
            Pitch = 0.18f,
            ShoulderRise = 0.06f,
        })
        {
            IsPredator = true,
            Call = PreyCall.Growl,
        },
        new(AnimalType.gorilla, "Gorilla", PreyShape.FourLegged, new(1.3f, 0.75f, new(0.36f, 0.38f, 0.42f), C(42, 40, 42))
        {
            Belly = C(52, 50, 52),
            HeadColor = C(30, 28, 30),
            HeadRadius = 0.2f,
            NeckReach = 0.1f,
            NeckRise = 0.1f,
            NeckThickness = 0.9f,
            Tail = TailStyle.None,
            TailLength = 0.1f,
            LegRadius = 0.09f,
            FrontLegScale = 1.3f,
            Pitch = 0.4f,
            ShoulderScale = 1.25f,
            ShoulderRise = 0.12f,
            HoofColor = C(24, 22, 24),
            Spots = C(150, 150, 156),
            SpotCount = 6,
            SpotSize = 0.22f,
            HeadFeature = PreyFeatures.ApeFace,
        })
        {
            // The look above gives Spots, SpotCount and SpotSize together, as each spotted row
            // does. The same three values serve very different coats: here 6 pale spots of size
            // 0.22 on a near-black body, on the cheetah 26 dark ones of size 0.09.
            IsPredator = true,
            Call = PreyCall.Growl,
        },
        new(AnimalType.goat, "Goat", PreyShape.FourLegged, new(1.0f, 0.55f, new(0.2f, 0.22f, 0.38f), C(236, 232, 222))
        {
            HeadRadius = 0.12f,
            NeckReach = 0.15f,
            NeckRise = 0.2f,
            Snout = 0.09f,
            Ears = EarStyle.Pointed,
            Horns = 0.3f,
            HornColor = C(120, 100, 80),
            Tail = TailStyle.Stub,
            TailLength = 0.12f,
            LegRadius = 0.035f,
            HoofColor = C(60, 50, 46),
            HornShape = HornStyle.Curled,
            HeadFeature = PreyFeatures.Beard,
        })
        {
            HuntText = "Hunt Goat",
            Call = PreyCall.Bleat,
        },
        new(AnimalType.wolf, "Wolf", PreyShape.FourLegged, new(1.4f, 0.58f, new(0.2f, 0.24f, 0.52f), C(120, 124, 130))
        {
            Belly = C(214, 210, 204),
            HeadRadius = 0.14f,
            NeckReach = 0.18f,
            NeckRise = 0.1f,
            Snout = 0.14f,
            SnoutColor = C(196, 192, 186),
            Ears = EarStyle.Pointed,
            EarColor = C(90, 92, 98),
            Tail = TailStyle.Bushy,
            TailLength = 0.55f,
            LegRadius = 0.04f,
            HoofColor = C(80, 80, 84),
            EyeColor = C(230, 190, 60),
        })
        {
            IsPredator = true,
            Call = PreyCall.Growl,
        },
        new(AnimalType.cattle, "Cattle", PreyShape.FourLegged, new(2.2f, 0.95f, new(0.42f, 0.42f, 0.85f), C(245, 244, 240))
        {
            Spots = C(26, 24, 24),
            SpotCount = 12,
            SpotSize = 0.3f,
            HeadRadius = 0.22f,
            NeckReach = 0.2f,
            NeckRise = 0.0f,
            Snout = 0.16f,
            SnoutColor = C(236, 170, 166),
            Ears = EarStyle.Pointed,
            Horns = 0.22f,
            HornColor = C(236, 226, 200),
            Tail = TailStyle.Tufted,
            TailLength = 0.6f,
            LegRadius = 0.07f,
            HoofColor = C(40, 36, 34),
            NeckThickness = 0.9f,
            HornShape = HornStyle.Wide,
            BodyFeature = PreyFeatures.Udder,
        })
        {
            // No predator flag here, although the body figures are among the largest in the table.
            // The flag is a choice made row by row and is not computed from size.
            Call = PreyCall.Bleat,
        },
        new(AnimalType.bear, "Bear", PreyShape.FourLegged, new(2.0f, 0.85f, new(0.48f, 0.46f, 0.75f), C(104, 64, 38))
        {
            Belly = C(92, 56, 32),
            HeadRadius = 0.25f,
            NeckReach = 0.2f,
            NeckRise = 0.02f,
            Snout = 0.12f,
            SnoutColor = C(170, 128, 88),
            Ears = EarStyle.Round,
            Tail = TailStyle.Stub,
            TailLength = 0.15f,
            LegRadius = 0.11f,
            HoofColor = C(50, 32, 20),
            ShoulderRise = 0.12f,
            NeckThickness = 0.95f,
        })
        {
            IsPredator = true,
            Call = PreyCall.Growl,
        },
        new(AnimalType.cassowary, "Cassowary", PreyShape.WalkingBird, new(1.4f, 1.05f, new(0.3f, 0.32f, 0.45f), C(24, 24, 28))
        {
            HeadColor = C(40, 120, 220),
            NeckColor = C(30, 90, 210),
            HeadRadius = 0.1f,
            NeckReach = 0.18f,
            NeckRise = 0.55f,
            NeckThickness = 0.8f,
            Beak = 0.1f,
            BeakColor = C(40, 40, 44),
            Tail = TailStyle.Stub,
            TailLength = 0.25f,
            LegRadius = 0.05f,
            LegColor = C(120, 110, 90),
            BodyFeature = PreyFeatures.Shag,
            HeadFeature = PreyFeatures.Casque,
        })
        {
            Call = PreyCall.Chirp,
        },
        new(AnimalType.crow, "Crow", PreyShape.FlyingBird, new(0.5f, 0.25f, new(0.1f, 0.1f, 0.22f), C(26, 26, 34))
        {
            HeadRadius = 0.07f,
            NeckReach = 0.08f,
            NeckRise = 0.04f,
            Beak = 0.07f,
            BeakColor = C(16, 16, 18),
            Tail = TailStyle.Fan,
            TailLength = 0.18f,
            LegRadius = 0.01f,
            LegColor = C(20, 20, 22),
            WingSpan = 0.45f,
            WingColor = C(34, 34, 46),
            EyeColor = C(60, 60, 70),
        })
        {
            // The four FlyingBird rows each give a WingSpan in their look (0.45 here, 1.1 for the
            // vulture), while the WalkingBird rows leave it out. Changing a bird from one shape to
            // the other therefore means looking at WingSpan as well.
            HuntText = "Hunt Crow",
            Call = PreyCall.Chirp,
        },
        new(AnimalType.redCrane, "Red crane", PreyShape.WalkingBird, new(1.2f, 1.05f, new(0.2f, 0.2f, 0.36f), C(248, 248, 244))
        {
            HeadColor = C(246, 246, 242),
            NeckColor = C(30, 30, 34),
            HeadRadius = 0.07f,
            NeckReach = 0.2f,
            NeckRise = 0.55f,
            NeckThickness = 0.55f,
            Beak = 0.16f,
            BeakColor = C(200, 180, 120),
            Tail = TailStyle.Plume,
            TailLength = 0.3f,
            TailColor = C(30, 30, 34),
            LegRadius = 0.016f,
            LegColor = C(40, 40, 44),
            WingColor = C(238, 238, 232),
            HeadFeature = PreyFeatures.RedCrown,
        })
        {
            // An example of why the text cannot be built from the name: the display name is "Red
            // crane", but the objective says "CraneBird".
            HuntText = "Hunt CraneBird",
            Call = PreyCall.Chirp,
        },
        new(AnimalType.blobFish, "Blob fish", PreyShape.Fish, new(0.35f, 0f, new(0.13f, 0.11f, 0.17f), C(240, 170, 178))
        {
            HeadRadius = 0.13f,
            Accent = C(200, 110, 120),
            TailColor = C(230, 150, 160),
            Tail = TailStyle.FishFin,
            TailLength = 0.12f,
            EyeColor = C(40, 30, 30),
            HeadFeature = PreyFeatures.DroopingNose,
        })
        {
            // Only the two fish rows set SwimDepth, and they are also the only ones whose look has
            // 0 as its second number. The blob fish is plain "Fish" in its text, which keeps it
            // apart from "BrownFish" in the other fish row.
            HuntText = "Hunt Fish",
            SwimDepth = 0.16f,
            Call = PreyCall.None,
        },
        new(AnimalType.duck, "Duck", PreyShape.FlyingBird, new(0.6f, 0.25f, new(0.14f, 0.12f, 0.25f), C(150, 150, 146))
        {
            Belly = C(180, 178, 170),
            HeadColor = C(20, 110, 60),
            NeckColor = C(120, 70, 50),
            HeadRadius = 0.075f,
            NeckReach = 0.08f,
            NeckRise = 0.1f,
            Beak = 0.07f,
            BeakColor = C(250, 200, 40),
            Tail = TailStyle.Fan,
            TailLength = 0.1f,
            TailColor = C(30, 30, 30),
            LegRadius = 0.012f,
            LegColor = C(250, 140, 30),
            WingSpan = 0.42f,
            WingColor = C(120, 110, 100),
            WingTipColor = C(50, 80, 200),
            BeakShape = BeakStyle.Bill,
        })
        {
            HuntText = "Hunt Duck",
            Call = PreyCall.Chirp,
        },
        new(AnimalType.owl, "Owl", PreyShape.FlyingBird, new(0.6f, 0.35f, new(0.17f, 0.2f, 0.22f), C(150, 108, 64))
        {
            Belly = C(226, 206, 168),
            HeadRadius = 0.14f,
            NeckReach = 0.02f,
            NeckRise = 0.06f,
            NeckThickness = 1f,
            Beak = 0.04f,
            BeakColor = C(70, 60, 50),
            Tail = TailStyle.Fan,
            TailLength = 0.14f,
            LegRadius = 0.018f,
            LegColor = C(210, 190, 150),
            WingSpan = 0.55f,
            WingColor = C(130, 92, 54),
            WingTipColor = C(90, 62, 36),
            EyeColor = C(255, 200, 20),
            BeakShape = BeakStyle.Hooked,
            EyeSize = 0.35f,
            HeadFeature = PreyFeatures.OwlFace,
        })
        {
            HuntText = "Hunt Owl",
            Call = PreyCall.Chirp,
        },
        new(AnimalType.brownFish, "Brown fish", PreyShape.Fish, new(0.6f, 0f, new(0.08f, 0.11f, 0.3f), C(132, 96, 56))
        {
            Belly = C(220, 196, 140),
            Spots = C(60, 40, 26),
            SpotCount = 14,
            SpotSize = 0.08f,
            HeadRadius = 0.085f,
            Accent = C(90, 60, 36),
            TailColor = C(110, 80, 46),
            Tail = TailStyle.FishFin,
            TailLength = 0.2f,
            EyeColor = C(220, 190, 60),
        })
        {
            // The depth is set per row, not per shape: 0.25 here against 0.16 for the blob fish.
            // PreyCall.None is written out in both fish rows, so their silence does not rest on a
            // default.
            HuntText = "Hunt BrownFish",
            SwimDepth = 0.25f,
            Call = PreyCall.None,
        },
        new(AnimalType.vulture, "Vulture", PreyShape.FlyingBird, new(1.0f, 0.4f, new(0.2f, 0.2f, 0.4f), C(64, 46, 36))
        {
            HeadColor = C(226, 140, 130),
            NeckColor = C(220, 150, 140),
            HeadRadius = 0.09f,
            NeckReach = 0.14f,
            NeckRise = 0.08f,
            NeckThickness = 0.5f,
            Beak = 0.08f,
            BeakColor = C(230, 220, 190),
            Tail = TailStyle.Fan,
            TailLength = 0.28f,
            LegRadius = 0.02f,
            LegColor = C(150, 140, 130),
            WingSpan = 1.1f,
            WingColor = C(56, 40, 32),
            WingTipColor = C(20, 16, 14),
            BeakShape = BeakStyle.Hooked,
            BodyFeature = PreyFeatures.Ruff,
        })
        {
            // Not flagged as a predator, and neither is the owl: in this table the flag appears
            // only on four-legged rows.
            HuntText = "Hunt Vulture",
            Call = PreyCall.Chirp,
        },
        new(AnimalType.agouti, "Agouti", PreyShape.FourLegged, new(0.55f, 0.27f, new(0.11f, 0.12f, 0.22f), C(186, 120, 56))
        {
            Belly = C(222, 178, 116),
            HeadColor = C(146, 96, 50),
            HeadRadius = 0.075f,
            NeckReach = 0.1f,
            NeckRise = 0.02f,
            NeckThickness = 0.8f,
            Snout = 0.05f,
            SnoutColor = C(104, 68, 38),
            Ears = EarStyle.Round,
            EarColor = C(96, 62, 34),
            Tail = TailStyle.None,
            TailLength = 0.06f,
            LegRadius = 0.02f,
            HoofColor = C(48, 34, 24),
            Pitch = -0.14f,
            ShoulderScale = 0.9f,
            BodyFeature = PreyFeatures.GoldenRump,
        })
        {
            // The look above has the table's only negative Pitch, -0.14, against 0.18 for the
            // hyena and 0.4 for the gorilla, so the sign matters when this row is copied as a
            // start for another animal.
            HuntText = "Hunt Agouti",
            Call = PreyCall.Squeak,
        },
    ];

    /// <summary>
    /// Must stay below Rows. Static field initializers run from top to bottom, so if this line came
    /// first, Index would receive null and the class would fail to initialize.
    /// </summary>
    private static readonly PreyKind?[] ByKind = Index(Rows);

    /// <summary>Every prey kind in the order of their numbers (<see cref="AnimalType.none"/> has no row).</summary>
    public static IReadOnlyList<PreyKind> All => Rows;

    /// <summary>The row of <paramref name="kind"/>; throws for <see cref="AnimalType.none"/> and numbers with no row.</summary>
    public static PreyKind Of(AnimalType kind) =>
        TryGet(kind, out var row) ? row : throw new ArgumentOutOfRangeException(nameof(kind), kind, "There is no prey kind with this number.");

    /// <summary>The row of <paramref name="kind"/>, or false for <see cref="AnimalType.none"/> and numbers with no row.</summary>
    public static bool TryGet(AnimalType kind, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PreyKind? row)
    {
        // The enum is cast to a plain number because a variable of an enum type can hold any value
        // of its underlying type, including ones with no named member.
        var i = (int)kind;
        // One unsigned comparison covers both ends of the range: -1 becomes 4294967295, which is
        // not below the length, so a negative number gives null just like one that is too high,
        // and the array is never read out of bounds.
        row = (uint)i < (uint)ByKind.Length ? ByKind[i] : null;
        // A number inside the array can still have no row, as its slot is null, so the result
        // comes from the row and not from the range test. This also keeps the NotNullWhen promise
        // that lets Of return the row without a check of its own.
        return row != null;
    }

    /// <summary>
    /// Runs while Rows is still being built, when ByKind is still null, so nothing reached from
    /// here may look up a prey row. The channels are whole numbers, and each call in the table
    /// keeps them within 0 to 255.
    /// </summary>
    private static Color C(int r, int g, int b) => ModelKit.Rgb(r, g, b);

    /// <summary>
    /// Goes through the rows twice: first to find the highest number, which fixes the array's size,
    /// then to put each row in the slot of its own number. It throws on a bad table instead of
    /// letting a later row silently replace an earlier one.
    /// </summary>
    private static PreyKind?[] Index(PreyKind[] rows)
    {
        // Starting from 0 means an empty table still gives an array of one empty slot, and every
        // lookup then reports no row.
        var max = 0;
        foreach (var row in rows)
        {
            // Checks every row instead of taking the last one, so the size is right even when the
            // rows are out of number order.
            max = Math.Max(max, (int)row.Kind);
        }

        // One more than the highest number, so that number is itself a valid index. Rows numbered
        // 1, 2 and 5 would give six slots, with 0, 3 and 4 left null for TryGet to report as
        // missing.
        var byKind = new PreyKind?[max + 1];
        foreach (var row in rows)
        {
            // Testing for none first keeps its slot from being filled, which is what TryGet and Of
            // rely on to reject it. The second test works because a slot is non-null only when an
            // earlier row of this loop has the same number.
            if (row.Kind == AnimalType.none || byKind[(int)row.Kind] != null)
            {
                // Thrown during static initialization, so the code that first touches the class
                // sees a TypeInitializationException with this one inside it, and later uses fail
                // the same way. The message names the kind at fault, which is the place to look in
                // Rows.
                throw new InvalidOperationException($"The prey table has a second row for {row.Kind}, or a row for none.");
            }

            // Stores a reference to the same object that Rows holds, so a row obtained through Of
            // or TryGet is the very instance found in All.
            byKind[(int)row.Kind] = row;
        }

        return byKind;
    }
}
