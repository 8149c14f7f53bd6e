// What scripts see of the base library, under the global table System as scripts of the mobile engine name it: dates,
// time spans and time zones with their C# member names, types (typeof), and the string tests. Arrays and lists cross
// as Lua arrays, callbacks as Lua functions, enums as the tables of their values.
using Plume.Engine;

namespace Plume.Lua;

[LuaClass(typeof(DateTime), "Now", "UtcNow", "Today", "MinValue", "MaxValue", "Year", "Month", "Day", "Hour", "Minute", "Second",
    "Millisecond", "DayOfWeek", "DayOfYear", "Ticks", "Date", "TimeOfDay", "Kind", "AddYears", "AddMonths", "AddDays", "AddHours",
    "AddMinutes", "AddSeconds", "AddMilliseconds", "AddTicks", "Subtract", "ToLocalTime", "ToUniversalTime", "ToString", "CompareTo",
    "DaysInMonth", "IsLeapYear", "Parse", "Compare", Constructible = true, Namespace = "System")]
[LuaEnum(typeof(DayOfWeek), Namespace = "System")]
[LuaEnum(typeof(DateTimeKind), Namespace = "System")]
[LuaClass(typeof(TimeSpan), "Zero", "FromDays", "FromHours", "FromMinutes", "FromSeconds", "FromMilliseconds", "Days", "Hours",
    "Minutes", "Seconds", "Milliseconds", "Ticks", "TotalDays", "TotalHours", "TotalMinutes", "TotalSeconds", "TotalMilliseconds",
    "Add", "Subtract", "Negate", "Duration", "ToString", "CompareTo", Constructible = true, Namespace = "System")]
[LuaClass(typeof(TimeZoneInfo), "Local", "Utc", "Id", "DisplayName", "StandardName", "BaseUtcOffset", "GetUtcOffset",
    "IsDaylightSavingTime", "ConvertTimeFromUtc", "ConvertTimeToUtc", "ConvertTime", "FindSystemTimeZoneById", Namespace = "System")]
[LuaClass(typeof(Type), "Name", "FullName", "Namespace", "IsEnum", "IsValueType", "IsAbstract", "IsSubclassOf", "IsAssignableFrom",
    "Of", StaticsFrom = typeof(ScriptTypes), Namespace = "System")]
[LuaClass(typeof(ScriptStrings), "IsNullOrEmpty", "IsNullOrWhiteSpace", "Format", Name = "String", Namespace = "System")]
public static partial class EngineSystemBindings;
