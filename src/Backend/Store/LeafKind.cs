namespace Movra.Backend.Store;

/// <summary>The kind of one stored leaf, kept beside its value so that a bool never reads back as a number.</summary>
internal enum LeafKind
{
    Text = 0,
    Bool = 1,
    Integer = 2,
    Real = 3,
}
