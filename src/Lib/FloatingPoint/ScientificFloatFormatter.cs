namespace FloatingPoint;

/// <summary>Turns a value into the text that shows it.</summary>
public delegate string ScientificFloatFormatter(ScientificFloat value);
