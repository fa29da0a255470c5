namespace Glimmerfen.Lua;

public sealed partial class ScriptState
{
    // Runs once with the full libraries, keeps what the host needs in locals, then strips the globals down to the
    // sandbox. Returns the wrapper of host functions, the message handler, the two metatable makers and preload.
    private const string Prelude = """
        local E, elapsed, load_module, host_print, limit, hook_count = ...
        local error, select, type, tostring, pcall, xpcall, load = error, select, type, tostring, pcall, xpcall, load
        local find, concat = string.find, table.concat
        local traceback, sethook = debug.traceback, debug.sethook
        local collect = collectgarbage
        local TIMEOUT = "script stopped: it ran longer than " .. limit .. " s (time limit)"

        local function pass(first, ...)
          if first == E then error((...), 2) end
          return first, ...
        end
        local function wrap(raw) return function(...) return pass(raw(...)) end end

        local gsub = string.gsub
        -- The stack as the script author wrote it: the host's own wrapper frames are left out.
        local function msgh(m)
          if type(m) ~= "string" then m = tostring(m) end
          local stack = traceback(m, 2)
          stack = gsub(stack, "\n\t%[C%]: in function 'error'", "")
          stack = gsub(stack, "\n\thost:%d+:[^\n]*", "")
          stack = gsub(stack, "\n\t%(%.%.%.tail calls%.%.%.%)", "")
          return stack
        end

        sethook(function()
          if elapsed() > limit then error(TIMEOUT, 2) end
        end, "", hook_count)

        -- A script's own pcall must not swallow the stop of a runaway script.
        local function rethrow(ok, ...)
          if not ok then
            local err = ...
            if type(err) == "string" and find(err, TIMEOUT, 1, true) then error(err, 0) end
          end
          return ok, ...
        end

        local G = _G
        G.pcall = function(f, ...) return rethrow(pcall(f, ...)) end
        G.xpcall = function(f, h, ...) return rethrow(xpcall(f, h, ...)) end
        G.load = function(chunk, name, mode, env)
          if select("#", chunk, name, mode, env) >= 4 then return load(chunk, name, "t", env) end
          return load(chunk, name, "t")
        end
        G.print = function(...)
          local n, parts = select("#", ...), {}
          for i = 1, n do parts[i] = tostring((select(i, ...))) end
          host_print(concat(parts, "\t"))
        end
        G.collectgarbage = function(opt, ...)
          if opt == nil or opt == "collect" or opt == "count" or opt == "step" or opt == "isrunning" then return collect(opt, ...) end
          error("collectgarbage('" .. tostring(opt) .. "') is not allowed", 2)
        end
        G.os = { time = os.time, clock = os.clock, date = os.date, difftime = os.difftime }
        G.io, G.debug, G.dofile, G.loadfile = nil, nil, nil, nil
        string.dump = nil

        local preload = package.preload
        package.loadlib, package.searchpath, package.cpath, package.path = nil, nil, "", ""
        package.searchers = {
          function(name)
            local f = preload[name]
            if f == nil then return "\n\tno built-in module '" .. name .. "'" end
            return f, ":preload:"
          end,
          function(name)
            local f, err = load_module(name)
            if f == E then error(err, 3) end
            return f, name
          end,
        }

        local function make_meta(type_name, methods, props, getter, setter, gc)
          local function index(o, k)
            local m = methods[k]
            if m ~= nil then return m end
            local id = props[k]
            if id == nil then error("'" .. type_name .. "' has no member '" .. tostring(k) .. "'", 2) end
            return pass(getter(o, id))
          end
          local function newindex(o, k, v)
            local id = props[k]
            if id == nil then error("'" .. type_name .. "' has no member '" .. tostring(k) .. "' to set", 2) end
            return pass(setter(o, id, v))
          end
          local invoke = methods.Invoke
          return { __index = index, __newindex = newindex, __gc = gc, __metatable = type_name,
                   __tostring = function() return type_name end,
                   __call = invoke and function(o, ...) return invoke(o, ...) end or nil }
        end

        local function make_static(t, type_name, methods, props, getter, setter, ctor)
          local function index(_, k)
            local m = methods[k]
            if m ~= nil then return m end
            local id = props[k]
            if id == nil then error("'" .. type_name .. "' has no static member '" .. tostring(k) .. "'", 2) end
            return pass(getter(nil, id))
          end
          local function newindex(_, k, v)
            local id = props[k]
            if id == nil then error("'" .. type_name .. "' has no static member '" .. tostring(k) .. "' to set", 2) end
            return pass(setter(nil, id, v))
          end
          local meta = { __index = index, __newindex = newindex, __metatable = type_name,
                         __tostring = function() return type_name end }
          if ctor then meta.__call = function(_, ...) return ctor(...) end end
          return setmetatable(t, meta)
        end

        return wrap, msgh, make_meta, make_static, preload
        """;
}
