/*
 * Walks a method body's raw IL one instruction at a time and collects the metadata tokens of its
 * method operands. The static constructor fills two opcode tables by reflection; MethodTokens
 * looks each opcode up there and uses OperandSize to jump to the next. Tokens come back
 * unresolved, in code order, repeats included.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Engine.Core.Loop;

/// <summary>The methods a method body calls, creates objects with or takes the address of, read from its IL.</summary>
internal static class ILCallees
{
    private static readonly OpCode[] _oneByte = new OpCode[0x100];
    private static readonly OpCode[] _twoByte = new OpCode[0x100];

    static ILCallees()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var code = (OpCode)field.GetValue(null)!;
            var value = (ushort)code.Value;
            if (code.Size == 1)
            {
                _oneByte[value] = code;
            }
            else
            {
                _twoByte[value & 0xff] = code;
            }
        }
    }

    /// <summary>The metadata tokens of the method operands in <paramref name="il"/>; stops at a byte it cannot read.</summary>
    public static List<int> MethodTokens(byte[] il)
    {
        var tokens = new List<int>();
        var at = 0;
        while (at < il.Length)
        {
            // 0xfe introduces a two-byte opcode: for FE 06 (ldftn), the index moves on to 06 and
            // the second table is read.
            var code = il[at] == 0xfe && at + 1 < il.Length ? _twoByte[il[++at]] : _oneByte[il[at]];
            at++;
            // Size 0 marks a table entry that no opcode filled, so the operand length is unknown
            // and the walk cannot continue.
            if (code.Size == 0)
            {
                break;
            }
            if (code.OperandType == OperandType.InlineMethod && at + 4 <= il.Length)
            {
                tokens.Add(BitConverter.ToInt32(il, at));
            }
            at += OperandSize(code.OperandType, il, at);
        }
        return tokens;
    }

    /// <summary>
    /// A switch with 3 targets takes 4 + 4 * 3 = 16 bytes; a truncated count returns the whole
    /// length, which ends the walk.
    /// </summary>
    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };
}
