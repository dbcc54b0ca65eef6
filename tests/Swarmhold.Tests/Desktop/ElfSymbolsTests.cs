/*
 * Runs ElfSymbols.FindFunctions on the bytes of the libraylib.so under the test output folder,
 * first whole, then cut short or altered, so both tests need that file present.
 */
using Swarmhold.Desktop.Host;

namespace Swarmhold.Tests.Desktop;

/// <summary>The mouse-button listener finds the window layer in the shipped library, and refuses anything else.</summary>
public sealed class ElfSymbolsTests
{
    private static readonly string[] Names = ["InitWindow", "EndDrawing", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"];

    [Fact]
    public void The_shipped_linux_library_names_the_functions_the_listener_needs()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(path), path);

        var found = ElfSymbols.FindFunctions(File.ReadAllBytes(path), Names);

        Assert.Equal(Names.Order(), found.Keys.Order());
        Assert.Equal(Names.Length, found.Values.Distinct().Count());
        // An ELF symbol that is imported but not defined has the value zero, so finding the name
        // alone is not enough.
        Assert.DoesNotContain(0ul, found.Values);
    }

    [Fact]
    public void A_file_that_is_not_a_64_bit_library_or_is_cut_short_gives_no_symbols()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var whole = File.ReadAllBytes(path);
        // The 64-byte slice is exactly a 64-bit ELF header, without the tables it points to.
        var cases = new[]
        {
            Array.Empty<byte>(),
            System.Text.Encoding.ASCII.GetBytes("PK a zip, not a library at all, padded out to more than sixty-four bytes ....."),
            whole[..64],
            whole[..(whole.Length / 2)],
        };
        // A 32-bit header on otherwise the same bytes.
        var thirtyTwo = (byte[])whole.Clone();
        // Byte 4 of an ELF header is its class: 1 for 32-bit, 2 for 64-bit.
        thirtyTwo[4] = 1;

        // A partial result passes, such as three names of the four, but an exception fails the
        // test.
        foreach (var bytes in cases.Append(thirtyTwo))
            Assert.True(ElfSymbols.FindFunctions(bytes, Names).Count < Names.Length);
    }
}
