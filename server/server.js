'use strict';
// The Varnoce back end: a socket.io server (Engine.IO 3 clients allowed) with the REST routes
// under /api/. One module per subsystem in modules/; this file loads them and routes events and
// REST calls to them. Under --test-controls it also serves the tests' control API under
// /__double/, the test routes and the "testEcho" event; otherwise each of those is a 404 or
// ignored.
//
//   node server.js [--port N] [--host H] [--data DIR | --memory] [--test-controls]
//                  [--ping-interval ms] [--ping-timeout ms] [--lan]
//
// --lan: every player's address counts as its own, so players behind one address (one home, or
// two windows on one machine) may sit at one table.
//
// Prints "READY <port>" first. Stops on SIGINT and SIGTERM; under --test-controls also when its
// standard input closes (the tests' fixture relies on that).

const http = require('http');
const path = require('path');
const fs = require('fs');
const { Server } = require('socket.io');
const shared = require('./state');
const store = require('./store');
const check = require('./check');
const { redact, redactPath } = require('./redact');
const { createRates } = require('./rate');

const { state } = shared;

const DEFAULT_PORT = 47600;
const DEFAULT_HOST = '127.0.0.1';

const USAGE = 'usage: node server.js [--port N] [--host H] [--data DIR | --memory] [--test-controls] [--ping-interval ms] [--ping-timeout ms] [--lan] [--referee | --no-referee]';

function parseArgs(argv) {
  const opts = {
    port: DEFAULT_PORT,
    host: DEFAULT_HOST,
    data: path.join(__dirname, 'data'),
    memory: false,
    testControls: false,
    pingInterval: 25000,
    pingTimeout: 20000,
    lan: false,
    // The referee over every move and result (`referee/`, a .NET program built on first use): on as a
    // player starts the server; VARNOCE_REFEREE=0 or --no-referee runs without it.
    referee: process.env.VARNOCE_REFEREE !== '0',
  };
  for (let i = 0; i < argv.length; i++) {
    const a = argv[i];
    const value = () => {
      if (i + 1 >= argv.length) throw new Error(`${a} needs a value`);
      return argv[++i];
    };
    const whole = (max) => {
      const v = Number(value());
      if (!Number.isInteger(v) || v < 0 || v > max) throw new Error(`${a} needs a whole number from 0 to ${max}`);
      return v;
    };
    if (a === '--port') opts.port = whole(65535);
    else if (a === '--host') opts.host = value();
    else if (a === '--data') opts.data = path.resolve(value());
    else if (a === '--memory') opts.memory = true;
    else if (a === '--test-controls') opts.testControls = true;
    else if (a === '--ping-interval') opts.pingInterval = whole(3600000);
    else if (a === '--ping-timeout') opts.pingTimeout = whole(3600000);
    else if (a === '--lan') opts.lan = true;
    else if (a === '--referee') opts.referee = true;
    else if (a === '--no-referee') opts.referee = false;
    else throw new Error(`unknown option ${a}`);
  }
  return opts;
}

const MODULE_DIR = path.join(__dirname, 'modules');
const BODY_LIMIT = 12 * 1024 * 1024;
const MAX_FORM_FIELDS = 1000;
// Until "firstConnection" binds a socket, only these may arrive.
const UNBOUND_EVENTS = new Set(['RegServerId', 'firstConnection']);

// A module exports its name and any of: events, routes, controls, reset(), onConnection(),
// onDisconnect(), refusing(); and testEvents, testRoutes: the tests' own, loaded only under
// --test-controls, as the controls are served only then.
function loadModules(testControls) {
  const files = fs.readdirSync(MODULE_DIR).filter((f) => f.endsWith('.js')).sort();
  const modules = files.map((f) => require(path.join(MODULE_DIR, f)));
  const events = new Map();
  const controls = new Map([['reset', null], ['log', null]]);
  const routes = [];
  const pages = [];
  for (const m of modules) {
    const own = { ...(m.events || {}), ...(testControls ? m.testEvents || {} : {}) };
    for (const name of Object.keys(own)) {
      if (events.has(name)) throw new Error(`event ${name} claimed by ${events.get(name).module} and ${m.name}`);
      // The tests' own events (a pure round trip for the benchmarks) have no rate bound.
      const unbounded = !(m.events && name in m.events);
      events.set(name, { module: m.name, handle: own[name], limits: (m.limits || {})[name], refuse: (m.refusals || {})[name], unbounded });
    }
    for (const name of Object.keys(m.controls || {})) {
      if (controls.has(name)) throw new Error(`control ${name} claimed twice (${m.name})`);
      controls.set(name, m.controls[name]);
    }
    for (const r of [...(m.routes || []), ...(testControls ? m.testRoutes || [] : [])]) {
      const key = `${r.method} ${r.path}`;
      if (routes.some((o) => `${o.method} ${o.path}` === key)) throw new Error(`route ${key} claimed twice (${m.name})`);
      routes.push({ ...r, module: m.name });
    }
    for (const p of m.pages || []) {
      if (pages.some((o) => o.method === p.method && o.path === p.path)) throw new Error(`page ${p.method} ${p.path} claimed twice (${m.name})`);
      pages.push({ ...p, module: m.name });
    }
  }
  return { modules, events, controls, routes, pages };
}

// ---- answers that tests can hold back or bend ----

const holds = new Map(); // event -> queued answers, while held
const ackPolicies = new Map(); // event -> { mode, ms }

function answerLater(eventName, fn) {
  if (holds.has(eventName)) holds.get(eventName).push(fn);
  else fn();
}

function setHold(event, on) {
  if (on) {
    if (!holds.has(event)) holds.set(event, []);
    return;
  }
  const waiting = holds.get(event) || [];
  holds.delete(event);
  for (const fn of waiting) fn();
}

// Acks the event under the test's policy for it.
function makeAck(socket, eventName, ackFn, packetId) {
  if (!ackFn) return () => {};
  return (...args) => {
    const p = ackPolicies.get(eventName) || { mode: 'normal' };
    switch (p.mode) {
      case 'drop':
        return;
      case 'delay':
        setTimeout(() => ackFn(...args), Math.min(Math.max(0, p.ms | 0), 600000));
        return;
      case 'empty':
        ackFn();
        return;
      case 'noData':
        ackFn({});
        return;
      case 'unreadable':
        // An ack packet whose arguments are not JSON.
        socket.conn.write(`3${packetId}[{"data":`);
        return;
      default:
        ackFn(...args);
    }
  };
}

// Runs a handler's synchronous part in one store transaction. What it queues with later() is
// sent after the commit, and dropped with its writes when it throws; a promise it returns is
// watched so that a late failure is logged, never left unhandled.
function transactional(label, holdName, fn) {
  const queued = [];
  let collecting = true;
  const later = (f) => {
    if (collecting) queued.push(f);
    else answerLater(holdName, f);
  };
  let result;
  try {
    result = store.transaction(() => fn(later));
  } catch (err) {
    collecting = false;
    console.log(`${label} failed: ${err.message}`);
    return undefined;
  }
  collecting = false;
  for (const f of queued) answerLater(holdName, f);
  if (result && typeof result.then === 'function') {
    result.then(undefined, (err) => console.log(`${label} failed: ${err.message}`));
  }
  return result;
}

function resetAll(mods) {
  holds.clear();
  ackPolicies.clear();
  for (const m of mods.modules) if (m.reset) m.reset();
  shared.reset();
}

// ---- HTTP: REST and controls ----

function readBody(req) {
  return new Promise((resolve, reject) => {
    const declared = Number(req.headers['content-length']);
    if (declared > BODY_LIMIT) {
      reject(new BadRequest('body too large', declared));
      return;
    }
    const chunks = [];
    let size = 0;
    const take = (c) => {
      size += c.length;
      if (size > BODY_LIMIT) {
        // Read no more of it: the answer goes out and the connection closes after it.
        req.off('data', take);
        req.pause();
        reject(new BadRequest('body too large', size));
        return;
      }
      chunks.push(c);
    };
    req.on('data', take);
    req.on('end', () => resolve(Buffer.concat(chunks).toString('utf8')));
    req.on('error', reject);
  });
}

function send(res, status, body, type = 'application/json', headers = {}) {
  if (Buffer.isBuffer(body)) {
    res.writeHead(status, { ...headers, 'Content-Type': type, 'Content-Length': body.length });
    res.end(body);
    return;
  }
  const text = typeof body === 'string' ? body : JSON.stringify(body);
  res.writeHead(status, { ...headers, 'Content-Type': `${type}; charset=utf-8`, 'Content-Length': Buffer.byteLength(text) });
  res.end(text);
}

function findRoute(mods, method, apiPath) {
  return mods.routes.find((r) => r.method === method && (apiPath === r.path || apiPath.startsWith(r.path + '/')));
}

// Runs a REST route in-process; the tunnel calls this too, so both transports share one handler.
async function runRoute(mods, call) {
  const route = findRoute(mods, call.method, call.path);
  shared.record({ name: `${call.method} ${redactPath(call.path)}`, transport: call.transport, socket: call.socket || null, player: call.player || null, payload: JSON.stringify(redact(call.fields || {})), ack: null });
  if (!route) return { status: 404, body: { error: 'no such route' } };
  return store.transaction(() => route.handle(call));
}

class BadRequest extends Error {
  constructor(kind, bytes) {
    super(kind);
    this.bytes = bytes;
  }
}

// A POST's form fields: a bounded count, each member a text.
function formFields(text) {
  const entries = [...new URLSearchParams(text)];
  if (entries.length > MAX_FORM_FIELDS) throw new BadRequest('too many fields', text.length);
  return Object.fromEntries(entries);
}

function pathSegments(apiPath) {
  try {
    return apiPath.split('/').filter((s) => s.length).map(decodeURIComponent);
  } catch {
    throw new BadRequest('a path that is not percent-encoded', apiPath.length);
  }
}

async function handleHttp(mods, req, res) {
  let api = false;
  try {
    const url = new URL(req.url, 'http://127.0.0.1');
    if (mods.testControls && url.pathname.startsWith('/__double/')) {
      const name = url.pathname.slice('/__double/'.length);
      if (name === 'log' && req.method === 'GET') return send(res, 200, state.log);
      if (req.method !== 'POST') return send(res, 405, { error: 'POST only' });
      const text = await readBody(req);
      let body = {};
      if (text.length) body = JSON.parse(text);
      if (name === 'reset') {
        // The links of earlier tests' clients go too: what they still send would land in the fresh
        // log, and the next test would find them among its sockets.
        for (const e of [...state.sockets.values()]) e.socket.disconnect(true);
        store.transaction(() => resetAll(mods));
        return send(res, 200, { ok: true });
      }
      if (name === 'hold') {
        setHold(String(body.event), !!body.on);
        return send(res, 200, { ok: true });
      }
      if (name === 'rates') {
        // The events each socket had dropped by its rate bounds, by kind.
        return send(res, 200, [...state.sockets.values()].map((e) => ({ id: e.socket.id, player: e.player, dropped: { ...e.rates.dropped } })));
      }
      if (name === 'ackPolicy') {
        const mode = String(body.mode || 'normal');
        if (!['normal', 'drop', 'delay', 'empty', 'noData', 'unreadable'].includes(mode)) return send(res, 400, { error: `unknown mode ${mode}` });
        ackPolicies.set(String(body.event), { mode, ms: Number(body.ms) || 0 });
        return send(res, 200, { ok: true });
      }
      const control = mods.controls.get(name);
      if (!control) return send(res, 404, { error: `no control ${name}` });
      return send(res, 200, (await store.transaction(() => control(body))) ?? { ok: true });
    }
    if (url.pathname.startsWith('/api/')) {
      api = true;
      const apiPath = url.pathname.slice('/api/'.length);
      const segments = pathSegments(apiPath);
      const fields = req.method === 'POST' ? formFields(await readBody(req)) : {};
      const address = normaliseAddress(req.socket.remoteAddress);
      const out = await runRoute(mods, { method: req.method, path: apiPath, segments, query: url.search, fields, transport: 'http', address });
      return send(res, out.status || 200, out.body ?? '', out.type);
    }
    // Pages a person opens in a browser, such as the one a recovery mail links to.
    const pagePath = url.pathname.slice(1);
    const page = mods.pages.find((p) => p.method === req.method && (pagePath === p.path || pagePath.startsWith(p.path + '/')));
    if (page) {
      api = true;
      const segments = pathSegments(pagePath);
      const fields = req.method === 'POST' ? formFields(await readBody(req)) : {};
      const call = { method: req.method, path: pagePath, segments, fields, transport: 'http', address: normaliseAddress(req.socket.remoteAddress) };
      shared.record({ name: `${req.method} ${redactPath(pagePath)}`, transport: 'http', socket: null, player: null, payload: JSON.stringify(redact(fields)), ack: null });
      const out = await store.transaction(() => page.handle(call));
      return send(res, out.status || 200, out.body ?? '', out.type, out.headers);
    }
    return send(res, 404, { error: 'not found' });
  } catch (err) {
    if (res.headersSent) return undefined;
    if (err instanceof BadRequest) {
      check.logRefusal(`bad request over http (${req.method}): ${err.message} (${err.bytes} bytes)`);
      if (!req.complete) {
        // The rest of the body is never read; the connection ends once the answer is out.
        res.setHeader('Connection', 'close');
        res.on('finish', () => req.destroy());
      }
      return send(res, 400, { error: 'bad request' });
    }
    if (api) {
      console.log(`http ${req.method} failed: ${err.message}`);
      return send(res, 500, { error: 'server error' });
    }
    // The controls are the tests' own: their faults are told in full.
    return send(res, 400, { error: String(err.message || err) });
  }
}

// ---- sockets ----

function attachSocket(mods, io, socket) {
  const entry = {
    socket,
    player: null,
    deviceId: null,
    address: normaliseAddress(socket.handshake.address),
    connectedAt: shared.now(),
    rates: createRates(),
  };
  state.sockets.set(socket.id, entry);

  // The packet ids the client asked acks for, in arrival order; onAny runs in the same turn.
  const ids = [];
  socket.conn.on('packet', (p) => {
    if (p.type !== 'message' || typeof p.data !== 'string') return;
    const m = /^2(?:\/[^,]*,)?(\d*)\[/.exec(p.data);
    if (m) ids.push(m[1].length ? Number(m[1]) : null);
  });

  socket.onAny((name, ...args) => {
    const packetId = ids.length ? ids.shift() : null;
    const ackFn = typeof args[args.length - 1] === 'function' ? args.pop() : null;
    const payload = args[0];
    shared.record({
      name,
      transport: 'socket',
      socket: socket.id,
      player: entry.player,
      payload: payload === undefined ? null : shared.jsonText(redact(payload)),
      ack: ackFn ? packetId : null,
    });
    // An event no module handles is dropped unread and unlogged: its name is the sender's text.
    const handler = typeof name === 'string' ? mods.events.get(name) : undefined;
    if (!handler) return;
    if (!handler.unbounded) {
      const rate = entry.rates.allow(name, performance.now());
      if (!rate.ok) {
        check.logRefusal(`rate bound of ${rate.kind} met by ${socket.id}: dropped`);
        return;
      }
    }
    const fault = check.checkPayload(payload, handler.limits) || (args.length > 1 ? { kind: 'more than one argument', bytes: 0 } : null);
    if (fault) {
      check.logRefusal(`bad payload on ${name} from ${socket.id}: ${fault.kind} (${fault.bytes} bytes)`);
      shared.record({ name: 'bad payload', transport: 'socket', socket: socket.id, player: entry.player, payload: JSON.stringify({ event: name, kind: fault.kind, bytes: fault.bytes }), ack: null });
      // An acknowledged event gets the failure its caller expects; the others are ignored.
      if (ackFn && handler.refuse) handler.refuse(makeAck(socket, name, ackFn, packetId));
      return;
    }
    if (!entry.player && !UNBOUND_EVENTS.has(name)) {
      check.logRefusal(`unbound socket ${socket.id} sent ${name}: ignored`);
      return;
    }
    if (entry.player && payload && typeof payload === 'object') {
      for (const key of ['playerId', 'reporterPlayerId']) {
        if (key in payload && String(payload[key]) !== entry.player) {
          check.logRefusal(`bound-id mismatch on ${name} from ${socket.id}`);
          shared.record({ name: 'bound-id mismatch', transport: 'socket', socket: socket.id, player: entry.player, payload: JSON.stringify({ event: name }), ack: null });
          return;
        }
      }
    }
    transactional(`${name} handler`, name, (later) => handler.handle({
      socket,
      entry,
      io,
      name,
      ack: makeAck(socket, name, ackFn, packetId),
      later,
    }, payload));
  });

  socket.on('disconnect', (reason) => {
    for (const m of mods.modules) {
      if (m.onDisconnect) transactional(`${m.name} on disconnect`, 'disconnect', () => m.onDisconnect(entry, reason));
    }
    shared.unbind(socket.id);
    state.sockets.delete(socket.id);
  });

  for (const m of mods.modules) {
    if (m.onConnection) transactional(`${m.name} on connection`, 'connection', (later) => m.onConnection({ socket, entry, io, later }));
  }
}

function normaliseAddress(a) {
  if (!a) return '';
  return a.startsWith('::ffff:') ? a.slice(7) : a;
}

function main() {
  let opts;
  try {
    opts = parseArgs(process.argv.slice(2));
  } catch (err) {
    console.error(`${err.message}\n${USAGE}`);
    process.exit(2);
  }
  const refereeDown = opts.referee ? require('./game/referee').enable() : null;
  if (refereeDown) {
    console.error(`referee: cannot start: ${refereeDown}; --no-referee starts the server without it`);
    process.exit(2);
  }
  const mods = loadModules(opts.testControls);
  mods.testControls = opts.testControls;
  shared.setRecording(opts.testControls);
  try {
    store.open(opts.memory ? { memory: true } : { folder: opts.data });
  } catch (err) {
    console.error(`store: cannot open ${opts.memory ? 'the store in memory' : opts.data}: ${err.message}`);
    process.exit(2);
  }
  const httpServer = http.createServer((req, res) => {
    handleHttp(mods, req, res);
  });
  const io = new Server(httpServer, {
    allowEIO3: true,
    transports: ['websocket'],
    maxHttpBufferSize: 10e6,
    pingInterval: opts.pingInterval,
    pingTimeout: opts.pingTimeout,
    allowRequest: (req, cb) => {
      const refusing = mods.modules.some((m) => m.refusing && m.refusing());
      cb(refusing ? 'refused' : null, !refusing);
    },
  });
  state.io = io;
  state.options = { host: opts.host, port: opts.port, data: opts.data, memory: opts.memory, lan: opts.lan };
  state.runRoute = (call) => runRoute(mods, call);
  io.on('connection', (socket) => attachSocket(mods, io, socket));

  httpServer.on('error', (err) => {
    console.error(`listen failed: ${err.message}`);
    process.exit(2);
  });
  httpServer.listen(opts.port, opts.host, () => {
    process.stdout.write(`READY ${httpServer.address().port}\n`);
  });

  // Every answered write is committed before its answer leaves, so a stop only has to close
  // the links and the store.
  let stopping = false;
  const stop = () => {
    if (stopping) return;
    stopping = true;
    io.close();
    httpServer.close();
    require('./game/referee').stop();
    store.close();
    process.exit(0);
  };
  process.on('SIGINT', stop);
  process.on('SIGTERM', stop);
  if (opts.testControls) {
    process.stdin.on('end', stop);
    process.stdin.on('close', stop);
    process.stdin.resume();
  }
}

if (require.main === module) main();

module.exports = { parseArgs };
