namespace Tarnholm.Rules;

/// <summary>
/// The record as it is stored under "users"/id: the same fields as <see cref="UserData"/>, dates as text.
/// A field the stored document lacks takes its default from <see cref="RecordFields"/>.
/// </summary>
public sealed class User_Data : PlayerRecord<string?>;
