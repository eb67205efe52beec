/*
 * Holds the tunable values of the generator and has no logic of its own. Object placement reads
 * the spawn and scale groups while it runs: scale supplies the default lift and sideways shift,
 * which spawn can override. The follower's steering border comes from the same two groups, so a
 * change here can affect both.
 */
using Engine;

namespace TrackTools;

// The seven settings groups of a spline map generator, created with their defaults and filled by the scene.
public abstract partial class SplineMapGenerator
{
    public enum UpAndDownState { Flat = 0, UpAndDown = 1, OnlyDown = 2 }

    public sealed class MainProperties
    {
        [Setting("total Amount of points = Pointamount -2 curve amount", Min = 2, Max = 100)]
        public int pointAmount = 5;

        [Setting("Distance betweeen points")]
        public float pointDistance = 20f;

        [Setting("Mesh of Spline -> if empty set to cube")]
        public Mesh? splineMesh;

        [Setting("Amount of map sections = minimum color amount")]
        public uint mapSections = 1;
    }

    public sealed class Scale
    {
        [Setting("Equal Size over whole map")]
        public bool constantScale;

        /// <summary>
        /// With constantScale set alone, placement and the steering border use half the first
        /// entry, so 3 gives 1.5 either side. An empty array counts as 1 for the border.
        /// </summary>
        [Setting("Horizontal scale multiplicator")]
        public uint[] xScale = [];

        [Setting("Vertical  scale multiplicator")]
        public uint[] yScale = [];

        /// <summary>
        /// Takes precedence over constantScale for the lift. With both set, the sideways shift is 0
        /// unless ownLeftRightOffset is on, and the steering border keeps its previous value.
        /// </summary>
        [Setting("If enabled x and y scale proportional")]
        public bool equallyScaledXY;

        /// <summary>
        /// Halved in two ways: 5 lifts objects by 2.5 but shifts them by at most 2 to either side,
        /// because the whole-number division drops the remainder.
        /// </summary>
        [Setting("Value of total Scale if equallyScaleXY is enabled", Min = 1, Max = 100)]
        public uint equalScaleValue = 1;
    }

    public sealed class UpDownProperties
    {
        [Setting("State of up and down movement")]
        public UpAndDownState currentUpAndDownState = UpAndDownState.Flat;

        [Setting("If enabled height/ depth = constant")]
        public bool constantUpAndDown;

        [Setting("Maximum height/depth of map")]
        public float UpAndDownValue = 10f;

        [Setting("Propbability for an up/ down curve", Min = 0, Max = 1)]
        public float probabilityUpAndDown = 1f;

        [Setting("Minimum ammount of points until map has the next up/down movement")]
        public int minimumPointDistanceForUpAndDown = 3;
    }

    public sealed class Coloring
    {
        [Setting("Amount of map colors", Min = 1, Max = 50)]
        public uint mapColorAmount = 1;

        [Setting("Materials for Mapsections. Length = Map Color Amount")]
        public Material?[] sectionMaterials = [];
    }

    public sealed class Randomlength
    {
        [Setting("If true the StraightLength is random")]
        public bool randomStraightLength;

        [Setting("StraightLength = random -> percentage difference from the set value")]
        public float LengthDifferencePercentage = 0.2f;
    }

    [SettingsHeading("Only mark one of the three modes")]
    public sealed class Spawn
    {
        /// <summary>
        /// On the straights one draw settles the whole track, while sample mode draws again for
        /// each qualifying sample. A draw above this value places nothing.
        /// </summary>
        [Setting("Probibilty for spawning (if = 1 -> spawn always)")]
        public float spawnProbability = 1f;

        [Setting("Array that includes all possible interactables")]
        public Template[] Interactable = [];

        [Setting("If true spawn only one interactable between two main points")]
        public bool spawnOnlyOneBetweenPointsMode;

        /// <summary>
        /// A share of the straight, not a number out of 100: 0.25 on a 20-unit straight lands 5
        /// units from its start.
        /// </summary>
        [Setting("Prozentual where to spawn the one interactable between two main points")]
        public float spawnDistanceInPercentage = 0.5f;

        [Setting("If true spawn multiple interactables between two main points")]
        public bool spawnMoreBetweenPointsMode;

        /// <summary>
        /// The straight is split into one more part than this count, so 2 places objects at one
        /// third and two thirds; 0 places none.
        /// </summary>
        [Setting("Amount of spawning Interactables")]
        public uint HowManyInteractables = 2;

        [Setting("If true spawn multiple interactables with a random straight offset between two main points")]
        public bool RandomStraightOffset;

        [Setting("Value of straight spawn offset")]
        public float valueOfStraightOffset = 5f;

        [Setting("If true spawn interactables on samplepoints two main points")]
        public bool spawnOnSampleMode;

        /// <summary>
        /// Tested as a remainder of the sample index, which counts from 0 and not from startOffset:
        /// 20 with an offset of 15 picks samples 20, 40, 60.
        /// </summary>
        [Setting("Spawning each (inserted value) a interactable with probability of spawnProbability")]
        public float SpawnEachValueSamplePoint = 20f;

        [Setting("To prevent that interactables are spawned at the start (how many sample points get ignored in the start)")]
        public int startOffset = 15;

        [Setting("If true spawn interactables with left right offset")]
        public bool LeftRightInfluence;

        /// <summary>
        /// Shifts placed objects only while LeftRightInfluence is on, but also keeps the follower
        /// from taking its border from the track scale.
        /// </summary>
        [Setting("If true spawn interactables with own left right offset")]
        public bool ownLeftRightOffset;

        [Setting("Value of own left right offset")]
        public float LeftRightValue = 2f;

        [Setting]
        public bool ownHeight;

        [Setting]
        public float heightValue = 0.5f;
    }

    public sealed class Smoothness
    {
        [Setting("Adjust curve smothness -> Distance from curve points to main point -> higher smoother", Min = 0.05, Max = 0.5)]
        public float curveSmoothnessOffset = 0.25f;

        [Setting(" Adjust Sample Points", Min = 1, Max = 100)]
        public int splineSampleAmount = 20;
    }
}
