/*
 * Pins how AlsaErrors.Fill puts one native argument into a printf-style format: the first
 * conversion it can read is replaced, and the rest of the text stays as written.
 */
using Tarnholm.Host.Audio;

namespace Tarnholm.Tests.Host.Audio;

public class AlsaErrorsTests
{
    [Theory]
    [InlineData("Invalid card index %d", 3, "Invalid card index 3")]
    [InlineData("Invalid card index %d", -1, "Invalid card index -1")]
    [InlineData("card %u busy", 7, "card 7 busy")]
    [InlineData("offset %ld", 4294967296L, "offset 4294967296")]
    [InlineData("Unknown PCM %s", 1, "Unknown PCM null")]
    [InlineData("100%% sure %d", 5, "100%% sure 5")]
    [InlineData("two %d and %d", 1, "two 1 and %d")]
    [InlineData("rate %f", 1, "rate %f")]
    [InlineData("no conversion", 1, "no conversion")]
    [InlineData("trailing %", 1, "trailing %")]
    public void The_first_conversion_is_filled_and_nothing_unreadable_is_guessed(string format, long argument, string expected)
    {
        // The lambda takes the place of reading a C string at a pointer, so the %s row needs no
        // real address.
        Assert.Equal(expected, AlsaErrors.Fill(format, (nint)argument, p => p == 1 ? "null" : "?"));
    }

    [Fact]
    public void A_null_text_argument_reads_as_null_without_touching_memory()
    {
        // The lookup throws, so this passes only if a zero pointer is answered without calling it.
        Assert.Equal("Unknown PCM (null)", AlsaErrors.Fill("Unknown PCM %s", 0, _ => throw new InvalidOperationException()));
    }
}
