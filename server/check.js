'use strict';
// The shape and size check every event payload passes before its handler sees it. A client's
// payload is a flat object of texts (numbers and true/false pass too, as a client may send
// them); the members an event names in "objects" may hold one flat object more, such as the
// tunnel's "params". A module states an event's own bounds in its "limits":
//
//   limits: { callPostUrl: { objects: ['params'], maxText: 11e6, maxBytes: 11e6 } }
//
// "free: true" lets any JSON value through within the byte and depth bounds (the tests' echo).
// The walk is iterative and stops at the first breach, so neither a deep nor a wide payload
// costs more than its bounds.

const DEFAULTS = { maxBytes: 64 * 1024, maxText: 4096, maxMembers: 200, maxKey: 128, maxDepth: 32, objects: [], free: false };

function limitsFor(custom) {
  return { ...DEFAULTS, ...(custom || {}) };
}

function isPlainObject(v) {
  return v !== null && typeof v === 'object' && !Array.isArray(v);
}

function isScalar(v) {
  return v === null || typeof v === 'string' || typeof v === 'number' || typeof v === 'boolean';
}

// Approximate JSON size of a value, walked without recursion; stops once past the limit.
function sizeOf(value, limit, maxDepth) {
  let bytes = 0;
  const stack = [[value, 1]];
  while (stack.length) {
    const [v, depth] = stack.pop();
    if (depth > maxDepth) return { bytes, deep: true };
    if (typeof v === 'string') bytes += v.length + 2;
    else if (v === null || typeof v !== 'object') bytes += 8;
    else if (Array.isArray(v)) {
      bytes += 2 + v.length;
      for (const x of v) stack.push([x, depth + 1]);
    } else {
      for (const k of Object.keys(v)) {
        bytes += k.length + 4;
        stack.push([v[k], depth + 1]);
      }
      bytes += 2;
    }
    if (bytes > limit) return { bytes, large: true };
  }
  return { bytes };
}

function flatObject(obj, l, where) {
  const keys = Object.keys(obj);
  if (keys.length > l.maxMembers) return `too many members${where}`;
  for (const k of keys) {
    if (k.length > l.maxKey) return `member name too long${where}`;
    const v = obj[k];
    if (!isScalar(v)) return `a member that is not a text${where}`;
    if (typeof v === 'string' && v.length > l.maxText) return `text too long${where}`;
  }
  return null;
}

// null when the payload may reach the handler; else { kind, bytes } to log and refuse.
function checkPayload(payload, custom) {
  const l = limitsFor(custom);
  if (payload === undefined || payload === null) return null;
  const size = sizeOf(payload, l.maxBytes, l.maxDepth);
  if (size.deep) return { kind: 'nested too deep', bytes: size.bytes };
  if (size.large) return { kind: 'too large', bytes: size.bytes };
  if (l.free) return null;
  if (!isPlainObject(payload)) return { kind: 'not an object', bytes: size.bytes };
  const keys = Object.keys(payload);
  if (keys.length > l.maxMembers) return { kind: 'too many members', bytes: size.bytes };
  for (const k of keys) {
    if (k.length > l.maxKey) return { kind: 'member name too long', bytes: size.bytes };
    const v = payload[k];
    if (l.objects.includes(k) && isPlainObject(v)) {
      const fault = flatObject(v, l, ` in ${k}`);
      if (fault) return { kind: fault, bytes: size.bytes };
    } else if (!isScalar(v)) {
      return { kind: 'a member that is not a text', bytes: size.bytes };
    } else if (typeof v === 'string' && v.length > l.maxText) {
      return { kind: 'text too long', bytes: size.bytes };
    }
  }
  return null;
}

// At most this many lines of refused input per window; the rest are counted in one line.
const LOG_WINDOW_MS = 10000;
const LOG_LINES = 20;
let windowStart = 0;
let lines = 0;
let dropped = 0;

function logRefusal(line, nowMs = Date.now()) {
  if (nowMs - windowStart >= LOG_WINDOW_MS) {
    if (dropped) console.log(`... and ${dropped} more refused inputs`);
    windowStart = nowMs;
    lines = 0;
    dropped = 0;
  }
  if (lines < LOG_LINES) {
    lines++;
    console.log(line);
  } else dropped++;
}

module.exports = { checkPayload, logRefusal, isScalar, sizeOf, DEFAULTS };
