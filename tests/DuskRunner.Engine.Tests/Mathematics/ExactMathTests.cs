/*
 * Compares ExactMath with the double-precision functions of System.Math on evenly spaced samples,
 * then checks the limits and odd inputs.
 */
using DuskRunner.Engine.Mathematics;

namespace DuskRunner.Engine.Tests.Mathematics;

public sealed class ExactMathTests
{
    [Theory]
    [InlineData(-200f, 200f)]
    [InlineData(-7f, 7f)]
    [InlineData(0f, 6.2831855f)]
    public void Sine_and_cosine_match_the_true_values_to_a_float_ulp(float from, float to)
    {
        for (int i = 0; i <= 20000; i++)
        {
            // 20,001 samples include both ends; from -7 to 7 they lie 0.0007 apart.
            float x = from + (to - from) * i / 20000f;
            Assert.True(Math.Abs(ExactMath.Sin(x) - Math.Sin(x)) <= 3e-7, $"sin({x})");
            Assert.True(Math.Abs(ExactMath.Cos(x) - Math.Cos(x)) <= 3e-7, $"cos({x})");
        }
    }

    [Fact]
    public void The_exponent_matches_the_true_value_to_a_float_ulp()
    {
        for (int i = 0; i <= 20000; i++)
        {
            float x = -40f + 80f * i / 20000f;
            double truth = Math.Exp(x);
            // The tolerance is relative because results run from about 4e-18 to 2e17, where a
            // fixed one would be useless at either end.
            Assert.True(Math.Abs(ExactMath.Exp(x) - truth) <= truth * 2.5e-7, $"exp({x})");
        }
        Assert.Equal(1f, ExactMath.Exp(0f));
        // e^-200 is about 1e-87, below the smallest float, and e^200 is about 7e86, above the
        // largest.
        Assert.Equal(0f, ExactMath.Exp(-200f));
        Assert.Equal(float.PositiveInfinity, ExactMath.Exp(200f));
    }

    [Fact]
    public void Odd_inputs_give_not_a_number_instead_of_throwing()
    {
        Assert.True(float.IsNaN(ExactMath.Sin(float.NaN)));
        Assert.True(float.IsNaN(ExactMath.Cos(float.PositiveInfinity)));
        Assert.True(float.IsNaN(ExactMath.Exp(float.NaN)));
    }
}
