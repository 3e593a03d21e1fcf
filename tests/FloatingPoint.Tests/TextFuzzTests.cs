using CsCheck;
using FloatingPoint;
using Quillmoor.Tests.Shared;

namespace Quillmoor.FloatingPoint.Tests;

/// <summary>Generated hostile text against the big-number readers, and generated values against the writers.</summary>
public class TextFuzzTests
{
    [Fact]
    public void DigitsReadAsANumberOrAsZeroAndNeverThrow()
    {
        FuzzInputs.Run(FuzzInputs.Text, 51, text => _ = text.ParseScientificFloat().Beautify());
    }

    [Fact]
    public void TheStrictReaderFailsOnlyWithItsDocumentedErrors()
    {
        FuzzInputs.Run(FuzzInputs.Text, 52, text =>
        {
            try
            {
                _ = text.ParseScientificFloatString();
            }
            // The number readers' own failures, and the constructor's for a prefix that is not a finite number.
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
            }
        });
    }

    [Fact]
    public void EveryValueIsShownAndItsTextReadsBackAsTheSameValue()
    {
        var values = Gen.Select(Gen.Float[1f, 9.999999f], Gen.Bool, Gen.Int, (p, negative, e) => new ScientificFloat(negative ? -p : p, e));
        FuzzInputs.Run(values, 53, value =>
        {
            Assert.False(string.IsNullOrEmpty(value.Beautify(2)));
            Assert.Equal(value, value.ToString().ParseScientificFloatString());
        });
    }
}
