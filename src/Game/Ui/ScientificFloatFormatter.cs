namespace Game.Ui;

/// <summary>Turns a <see cref="ScientificFloat"/> into its display text.</summary>
public delegate string ScientificFloatFormatter(ScientificFloat value);
